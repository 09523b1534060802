/*
 * Tests the nickname input on its own, in a scene that holds only the field built by
 * NicknameField. InputManager keeps the field's text in the static inputValue, so the tests
 * compare that copy with what the field shows after loading, typing, deleting and clearing. Being
 * static, the copy outlives a host: FieldScreen clears it before loading and the tests clear it at
 * the end.
 */
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Game.Tests.Home;

public class InputManagerTests
{
    static HeadlessHost FieldScreen(MemoryPrefsStorage storage)
    {
        InputManager.inputValue = null;
        var host = new HeadlessHost(prefs: storage);
        host.Register("FieldScene", _ => NicknameField.Build(new Node("Canvas"), "nickNameInput", 100, 100, 800, 150));
        host.LoadScene("FieldScene");
        return host;
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("ドン太郎", "ドン太郎")]
    public void The_field_opens_with_the_stored_nickname(string? stored, string shown)
    {
        // Null means that no "nickname" key exists. The field then opens empty and does not offer
        // the default name.
        var storage = stored == null
            ? new MemoryPrefsStorage()
            : new MemoryPrefsStorage(new[] { KeyValuePair.Create("nickname", PrefValue.Of(stored)) });
        using var host = FieldScreen(storage);

        Assert.Equal(shown, host.Text("nickNameInput"));
        Assert.Equal(shown, InputManager.inputValue);
        InputManager.inputValue = null;
    }

    [Fact]
    public void Every_edit_is_copied_and_the_length_is_capped()
    {
        using var host = FieldScreen(new MemoryPrefsStorage());
        host.Click("nickNameInput");

        // Fifteen characters are typed and twelve are kept. Backspace then leaves eleven, which
        // shows that the copy follows deletions too.
        host.Type("あいうえおかきくけこさしすせそ");
        Assert.Equal("あいうえおかきくけこさし", InputManager.inputValue);
        host.Key(Key.Backspace);
        Assert.Equal("あいうえおかきくけこさ", InputManager.inputValue);

        // Clearing has to empty both the field and the static copy, and keep the focus so that the
        // player can type on.
        Scenes.FindComponent<InputManager>()!.InitInputField();
        Assert.Equal("", host.Text("nickNameInput"));
        Assert.Equal("", InputManager.inputValue);
        Assert.True(host.Find("nickNameInput")!.GetComponent<InputField>()!.IsFocused);
        InputManager.inputValue = null;
    }

    [Theory]
    [InlineData("ドン😀太郎", "ドン太郎")]                    // typed emoji
    [InlineData("👨\u200D👩\u200D👧", "")]                    // a joined family: every part refused
    [InlineData("あ\u202Eい\uFE0F", "あい")]                  // a bidi override, a presentation selector
    public void Characters_the_game_cannot_draw_are_refused_as_they_are_typed_and_said_so(string typed, string kept)
    {
        using var host = FieldScreen(new MemoryPrefsStorage());
        host.Click("nickNameInput");
        // Typing goes rune by rune because an emoji is two UTF-16 units and a loop over chars
        // would split it. The family arrives as five runes, three people and two joiners.
        foreach (var rune in typed.EnumerateRunes()) host.Type(rune.ToString());
        Assert.Equal(kept, host.Text("nickNameInput"));
        Assert.Equal(kept, InputManager.inputValue);
        Assert.True(host.IsShown(NoticeToast.NodeName));
        Assert.Equal(NicknameRules.RefusedNotice, host.Text(NoticeToast.NodeName + "/Message"));

        // Only the emoji is dropped from the pasted text, and the letters on both sides of it are
        // kept.
        host.Type("ab😀c");                           // a paste arrives as one text
        Assert.Equal(kept + "abc", host.Text("nickNameInput"));
        InputManager.inputValue = null;
    }
}
