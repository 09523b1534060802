namespace Kivora.Engine;

/// <summary>Pixel sizes of pictures, for <see cref="Image.SetNativeSize"/>.</summary>
public interface ITextureInfo
{
    /// <summary>Size of the picture at a resource path such as "images/img_don"; null when unknown.</summary>
    (int Width, int Height)? GetSize(string sprite);
}
