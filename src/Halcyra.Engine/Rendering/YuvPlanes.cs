namespace Halcyra.Engine;

/// <summary>Where the three planes of a picture held outside managed memory start, and their row strides in bytes.</summary>
public readonly record struct YuvPlanes(IntPtr Y, int YStride, IntPtr U, int UStride, IntPtr V, int VStride);

/// <summary>The owner of pictures a <see cref="YuvTexture"/> shows in place (a decoder's buffers); it gets each
/// picture back exactly once, when the texture no longer needs it.</summary>
public interface IYuvPictureOwner
{
    void GiveBack(IntPtr picture);
}
