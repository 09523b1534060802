/*
 * Tests which addresses the desktop shell agrees to open: OpenableScheme returns the scheme in
 * lower case for http, https and mailto, and null for the other rows, such as file paths, scripts
 * and switches. OpenURL must give the matching yes or no.
 */
using Kivora.Desktop.Hosting;

namespace Kivora.Desktop.Tests;

public class DesktopSystemShellTests
{
    [Theory]
    [InlineData("https://example.com/a?b=c", "https")]
    [InlineData("HTTP://example.com/", "http")]
    [InlineData("mailto:support@example.com?subject=[キボラ！]問い合わせ&body=端末 名\n改行", "mailto")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("--help", null)]
    [InlineData("/usr/bin/xterm", null)]
    [InlineData(":nothing", null)]
    [InlineData("", null)]
    public void Only_web_and_mail_links_are_opened(string url, string? scheme)
    {
        Assert.Equal(scheme, DesktopSystemShell.OpenableScheme(url));
        // Without launching, an allowed address is accepted and anything else refused.
        Assert.Equal(scheme != null, new DesktopSystemShell(launch: false).OpenURL(url));
    }
}
