namespace Halcyra.Engine.Services.Delivery;

/// <summary>An answer that arrives later, possibly from a worker thread; yield it from a task to wait for it.</summary>
public sealed class DeliveryOperation<T> : IYieldInstruction
{
    private volatile bool m_IsDone;
    private T? m_Result;
    private AssetPackErrorCode m_Error;

    public bool IsDone => m_IsDone;

    /// <summary>The answer; meaningful once done without an error.</summary>
    public T? Result => m_Result;

    public AssetPackErrorCode Error => m_Error;

    public bool Succeeded => m_IsDone && m_Error == AssetPackErrorCode.NoError;

    public void Succeed(T result)
    {
        if (m_IsDone) return;
        m_Result = result;
        m_IsDone = true;
    }

    public void Fail(AssetPackErrorCode error)
    {
        if (m_IsDone) return;
        m_Error = error == AssetPackErrorCode.NoError ? AssetPackErrorCode.InternalError : error;
        m_IsDone = true;
    }

    public static DeliveryOperation<T> Done(T result)
    {
        var op = new DeliveryOperation<T>();
        op.Succeed(result);
        return op;
    }

    public static DeliveryOperation<T> Failed(AssetPackErrorCode error)
    {
        var op = new DeliveryOperation<T>();
        op.Fail(error);
        return op;
    }

    public bool KeepWaiting(GameEngine engine) => !m_IsDone;
}
