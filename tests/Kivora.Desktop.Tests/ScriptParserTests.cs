/*
 * Checks that ScriptParser turns script text into a list of typed commands, or throws a
 * ScriptException carrying the line and the reason. Parsing covers the whole text before
 * returning, so a mistake on a late line surfaces before a command can run. The cases cover every
 * default and shorthand the commands accept here, and then the refusals.
 */
using Kivora.Desktop.Scripting;
using Kivora.Engine;

namespace Kivora.Desktop.Tests;

public class ScriptParserTests
{
    [Fact]
    public void Parses_every_command_and_skips_comments_and_blank_lines()
    {
        var cmds = ScriptParser.Parse(string.Join("\n",
            "# comment", "", "wait 0.5", "waitfor donButton", "waitfor OkButton 3", "click movePage(1)",
            "clickat 540 960.5", "key Escape", "key 3", "type テスト 名前", "type \"  padded \"", "shot home", "shot a.png",
            "dump", "dump nodes", "waitgone quitDialog 2", "expectquit", "quit"));
        Assert.Collection(cmds,
            c => { Assert.Equal(ScriptCommandKind.Wait, c.Kind); Assert.Equal(0.5, c.Seconds); Assert.Equal(3, c.Line); },
            c => { Assert.Equal("donButton", c.Target); Assert.Equal(ScriptParser.DefaultWaitForTimeout, c.Seconds); },
            c => { Assert.Equal("OkButton", c.Target); Assert.Equal(3, c.Seconds); },
            c => { Assert.Equal(ScriptCommandKind.Click, c.Kind); Assert.Equal("movePage(1)", c.Target); },
            c => { Assert.Equal(540f, c.X); Assert.Equal(960.5f, c.Y); },
            c => Assert.Equal(Key.Escape, c.Key),
            c => Assert.Equal(Key.D3, c.Key),
            c => Assert.Equal("テスト 名前", c.Text),
            c => Assert.Equal("  padded ", c.Text),
            c => Assert.Equal("home.png", c.Target),
            c => Assert.Equal("a.png", c.Target),
            c => { Assert.Equal(ScriptCommandKind.Dump, c.Kind); Assert.Equal("", c.Target); },
            c => Assert.Equal("nodes.json", c.Target),
            c => { Assert.Equal(ScriptCommandKind.WaitGone, c.Kind); Assert.Equal("quitDialog", c.Target); Assert.Equal(2, c.Seconds); },
            c => { Assert.Equal(ScriptCommandKind.ExpectQuit, c.Kind); Assert.Equal(5, c.Seconds); },
            c => Assert.Equal(ScriptCommandKind.Quit, c.Kind));
    }

    /// <summary>
    /// A short alias, a full key name and a lower-case letter all resolve.
    /// </summary>
    [Theory]
    [InlineData("key lshift", Key.LeftShift)]
    [InlineData("key RightShift", Key.RightShift)]
    [InlineData("key q", Key.Q)]
    public void The_two_players_keys_have_names(string line, Key key)
        => Assert.Equal(key, Assert.Single(ScriptParser.Parse(line)).Key);

    /// <summary>
    /// The reason is matched as a part of the message. "wait -1" parses as a number and is refused
    /// for its sign, while "quit now" is refused for an argument the command does not take.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command")]
    [InlineData("wait", "usage: wait")]
    [InlineData("wait soon", "not a number")]
    [InlineData("wait -1", "negative")]
    [InlineData("waitfor a b c", "usage: waitfor")]
    [InlineData("clickat 10", "usage: clickat")]
    [InlineData("key Hyper", "unknown key")]
    [InlineData("type", "usage: type")]
    [InlineData("shot ../../etc/x", "plain file name")]
    [InlineData("dump /tmp/x.json", "plain file name")]
    [InlineData("quit now", "usage: quit")]
    public void A_bad_line_fails_before_anything_runs_naming_its_line(string line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("wait 1\n" + line));
        Assert.Equal(2, e.Line);
        Assert.Contains(reason, e.Message);
    }
}
