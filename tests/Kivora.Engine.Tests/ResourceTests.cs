/*
 * Checks loading of text, audio and pictures from an assets folder by path without extension. The
 * constructor fills a temporary folder with small fixtures before it creates the host on it, and
 * Dispose releases the host before removing them. The tests then go through the static Resources
 * class or through the host's textures and nodes.
 */
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Engine.Tests;

public class ResourceTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("kivora-assets-").FullName;
    readonly HeadlessHost host;

    public ResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "json"));
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        Directory.CreateDirectory(Path.Combine(root, "images"));
        // The file begins with a byte order mark, which must not show up in the loaded text, as a
        // JSON parser could reject it.
        File.WriteAllText(Path.Combine(root, "json", "playlists.json"), "\uFEFF{\"songs\":[]}");
        File.WriteAllBytes(Path.Combine(root, "sounds", "se_ok.wav"), AudioFixtures.Wav(0.5));
        File.WriteAllBytes(Path.Combine(root, "images", "dot.png"), AudioFixtures.PngHeader(64, 32));
        // This file lies beside the assets folder, so "../secret" names a file that does exist.
        // Its refusal therefore comes from being outside the root, not from being absent.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(root)!, "secret.json"), "{}");
        host = new HeadlessHost(assetsRoot: root);
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(root, true);
        // Deleting the root does not cover this file, which is in the parent directory.
        File.Delete(Path.Combine(Path.GetDirectoryName(root)!, "secret.json"));
    }

    [Fact]
    public void Loads_by_path_without_extension()
    {
        Assert.Equal("{\"songs\":[]}", Resources.LoadText("json/playlists"));
        Assert.True(Resources.Exists("sounds/se_ok"));
        Assert.True(Resources.Exists("images/dot"));
        Assert.False(Resources.Exists("images/none"));
        var clip = Resources.LoadAudio("sounds/se_ok");
        Assert.Equal(0.5, clip.Length, 6);
        // A second load returns the same instance, so callers share one clip.
        Assert.Same(clip, Resources.LoadAudio("sounds/se_ok"));
        Assert.Equal((64, 32), host.App.Textures.GetSize("images/dot"));
    }

    [Theory]
    [InlineData("json/songs_999")]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    public void Missing_or_outside_resource_is_a_clear_error(string path)
    {
        var ex = Assert.Throws<ResourceMissingException>(() => Resources.LoadText(path));
        Assert.Contains(path, ex.Message);
        // For the same path that makes LoadText throw, Exists answers false.
        Assert.False(Resources.Exists(path));
    }

    [Fact]
    public void Set_native_size_uses_the_picture_size()
    {
        // The image starts at 1 by 1, so a size of 64 by 32 can only come from the picture.
        host.Register("S", _ => Ui.Image(null, "img", "images/dot", 0, 0, 1, 1));
        host.LoadScene("S");
        host.Find("img")!.GetComponent<Image>()!.SetNativeSize();
        Assert.Equal(new System.Numerics.Vector2(64, 32), host.Find("img")!.Rect.Size);
    }
}
