/*
 * Checks the text of the support mail and its mailto link without starting a host. Body builds
 * plain text from a device and a system name, and Link escapes that text into a URL, so the tests
 * pin the exact lines first and then decode the link back to them.
 */
namespace Kivora.Game.Tests.Settings;

public class SupportMailTests
{
    [Fact]
    public void The_body_is_two_empty_lines_the_caution_an_empty_line_then_device_and_os()
    {
        var body = SupportMail.Body("ThinkPad X1", "Ubuntu 24.04 LTS (Linux 6.8.0)");
        // Splitting gives seven items: the last is empty because the body ends with a newline
        // after the system line.
        var lines = body.Split('\n');
        Assert.Equal(new[] { "", "", "---以下の内容はそのままでお願い致します。---", "", "機種名：ThinkPad X1",
                             "OSver.：Ubuntu 24.04 LTS (Linux 6.8.0)", "" }, lines);
        Assert.EndsWith("\n", body);
        Assert.Equal(64, System.Text.Encoding.UTF8.GetByteCount(SupportMail.CAUTION_STATEMENT));
    }

    /// <summary>
    /// The inputs hold characters with a meaning in URLs. An unescaped &amp; in "Tom &amp; Jerry"
    /// would make three fields instead of two, and a space written as + would decode to a plus
    /// sign, since UnescapeDataString leaves + alone.
    /// </summary>
    [Theory]
    [InlineData("ThinkPad X1", "Ubuntu 24.04")]
    [InlineData("Tom & Jerry #2 100%", "Windows 11?x=1&y=2")]
    [InlineData("Mac (Arm64)", "macOS 15.1 + 日本語")]
    public void The_link_decodes_back_to_exactly_the_body_and_subject(string device, string os)
    {
        var body = SupportMail.Body(device, os);
        var link = SupportMail.Link("support@kivora.invalid", body);

        Assert.StartsWith("mailto:support@kivora.invalid?subject=", link);
        // Nothing a mail app would read as the end of a field or of the address survives unescaped.
        var query = link[(link.IndexOf('?') + 1)..];
        Assert.DoesNotContain('\n', query);
        Assert.DoesNotContain('#', query);
        Assert.DoesNotContain(' ', query);
        Assert.All(query, c => Assert.True(c < 0x80));
        var fields = query.Split('&');
        Assert.Equal(2, fields.Length);
        Assert.Equal("subject=" + SupportMail.Subject, Uri.UnescapeDataString(fields[0]));
        Assert.Equal("body=" + body, Uri.UnescapeDataString(fields[1]));
    }

    [Fact]
    public void The_device_and_os_lines_are_single_non_empty_lines()
    {
        foreach (var line in new[] { DeviceInfo.Model(), DeviceInfo.OperatingSystemName() })
        {
            // Both values are placed on one labelled line each in the mail body, so a line break
            // inside them would shift the layout.
            Assert.False(string.IsNullOrWhiteSpace(line));
            Assert.DoesNotContain('\n', line);
            Assert.DoesNotContain('\r', line);
        }
    }
}
