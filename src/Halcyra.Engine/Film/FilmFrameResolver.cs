namespace Halcyra.Engine.Film;

/// <summary>Copies each new picture of a film player into an external render texture: a draw pass that turns
/// the Y, U and V planes into colour on the GPU. The target is never reallocated here, only drawn into.</summary>
public sealed class FilmFrameResolver : Component, IRenderHook
{
    private int m_DrawnFrameVersion = -1;
    private int m_DrawnFrameId = -1;
    private int m_TargetVersion = -1;

    public FilmPlayerBase? Player { get; set; }
    public RenderTexture? TargetTexture { get; set; }
    public FilmPictureFit PictureFit { get; set; } = FilmPictureFit.FitInside;

    /// <summary>Before anything that draws the target.</summary>
    public int RenderOrder => int.MinValue;

    /// <summary>How many times the picture was drawn into the target.</summary>
    public int Resolves { get; private set; }

    protected override void OnEnable() => Engine.Rendering.Register(this);
    protected override void OnDisable() => Engine.Rendering.Unregister(this);

    /// <summary>Where the picture lands inside the target, in target pixels.</summary>
    public Rect PictureRect(Texture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var target = TargetTexture!;
        var full = new Rect(0, 0, target.Width, target.Height);
        return PictureFit switch
        {
            FilmPictureFit.Stretch => full,
            FilmPictureFit.NoScaling => new Rect((target.Width - picture.Width) / 2f, (target.Height - picture.Height) / 2f, picture.Width, picture.Height),
            _ => full.Fit(picture.Width, picture.Height),
        };
    }

    private bool m_ClearPending;

    /// <summary>Fills the target with black at the next frame (before any picture arrives).</summary>
    public void ClearTarget() => m_ClearPending = true;

    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var frame = Player?.Frame;
        var target = TargetTexture;
        if (target is null || target.IsReleased) return;
        if (frame is null)
        {
            if (!m_ClearPending) return;
            m_ClearPending = false;
            list.BeginTarget(target, Color.Black);
            list.EndTarget();
            return;
        }
        if (frame.Version == m_DrawnFrameVersion && frame.Id == m_DrawnFrameId && target.Version == m_TargetVersion) return;
        var rect = PictureRect(frame);
        // A picture that covers the whole target replaces it: clearing first would only double the fill work.
        var covers = rect.X <= 0 && rect.Y <= 0 && rect.XMax >= target.Width && rect.YMax >= target.Height;
        list.BeginTarget(target, covers ? null : Color.Black);
        list.DrawQuad(frame, rect, Color.White);
        list.EndTarget();
        m_DrawnFrameVersion = frame.Version;
        m_DrawnFrameId = frame.Id;
        m_TargetVersion = target.Version;
        Resolves++;
    }
}
