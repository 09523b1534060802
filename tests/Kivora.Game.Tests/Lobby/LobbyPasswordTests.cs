/*
 * Drives the lobby's create (0) and join (1) password dialogs through LobbyScreen and checks that
 * the confirmed password is the one the field shows. A test opens a dialog, types through the
 * headless host and confirms, then reads GameData, the preference store or the Entered record
 * taken when the match scene loads. LobbyScreen.Start clears the static input value before it
 * builds the host, so text typed in an earlier lobby does not carry over.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Lobby;

public class LobbyPasswordTests
{
    public static TheoryData<string?, string?, string> Passwords => new()
    {
        // stored from an earlier run, typed after clearing the field (null: field left as it opened), confirmed
        { null, null, LobbyScreen.DefaultPassword },
        { "さくら", null, "さくら" },
        { "さくら", "ひまわり42", "ひまわり42" },
        { "さくら", "", LobbyScreen.DefaultPassword },
        { null, "AbC", "AbC" },
    };

    [Theory]
    [MemberData(nameof(Passwords))]
    public void The_confirmed_password_is_stored_and_the_next_run_opens_both_fields_with_it(string? stored, string? typed, string confirmed)
    {
        // With nothing stored the key is absent rather than empty. The same storage object also
        // feeds the second lobby below, which is what makes that one a later run.
        var storage = stored == null ? new MemoryPrefsStorage() : LobbyScreen.Stored(("aikotoba", stored));
        using (var lobby = LobbyScreen.Start(storage))
        {
            lobby.Open(0);
            Assert.Equal(stored ?? "", lobby.Text("aikotobaInput1"));
            if (typed != null)
            {
                // Clearing first makes the typed text replace the stored one instead of extending
                // it. In the "" row the field stays empty, and confirming it gives the default.
                lobby.Click("aikotobaDialog1/Panel/Body/InitInputField");
                Assert.Equal("", lobby.Text("aikotobaInput1"));
                lobby.Host.Type(typed);
            }
            lobby.Click("aikotobaDialog1/Panel/SetAikotoba(true)");
            Assert.Equal(confirmed, GameData.aikotoba);
            Assert.Equal(confirmed, lobby.Text("aikotobaText"));
        }
        // Read only after the first lobby is disposed, so this checks what outlives the run, not
        // what GameData still holds.
        Assert.Equal(confirmed, storage.Saved["aikotoba"].String);

        using var again = LobbyScreen.Start(storage);
        again.Open(1);
        Assert.Equal(confirmed, again.Text("aikotobaInput2"));
        again.Click("aikotobaDialog2/Panel/SetAikotoba(true)");
        Assert.Equal(confirmed, again.Entered!.RoomName);
    }

    [Theory]
    [InlineData("あい うえ", "あいうえ")]                 // blanks, which no one can see at the end of a password
    [InlineData("ab\u3000c", "abc")]                    // the full-width blank a Japanese keyboard types
    [InlineData("ok😀go", "okgo")]                      // a character the game cannot draw
    [InlineData("e\u0301x", "ex")]                      // a combining accent, typed one way and read another
    [InlineData("a\u200Db", "ab")]                      // a zero-width joiner
    public void Characters_a_friend_could_not_type_back_are_refused_with_a_notice(string typed, string kept)
    {
        using var lobby = LobbyScreen.Start();
        lobby.Open(1);
        lobby.Host.Type(typed);
        Assert.Equal(kept, lobby.Text("aikotobaInput2"));
        Assert.Equal(AikotobaRules.RefusedNotice, lobby.Notice);

        lobby.Click("aikotobaDialog2/Panel/SetAikotoba(true)");
        Assert.Equal(kept, lobby.Entered!.Aikotoba);
    }

    [Fact]
    public void The_field_stops_at_its_length_and_the_password_is_what_it_shows()
    {
        using var lobby = LobbyScreen.Start();
        lobby.Open(0);
        // Twenty characters are typed and the first sixteen stay. Running out of room is not a
        // refusal, so no notice may appear.
        lobby.Host.Type("あいうえおかきくけこさしすせそたちつてと");
        var shown = lobby.Text("aikotobaInput1");
        Assert.Equal("あいうえおかきくけこさしすせそた", shown);
        Assert.Null(lobby.Notice);
        lobby.Click("aikotobaDialog1/Panel/SetAikotoba(true)");
        Assert.Equal(shown, GameData.aikotoba);
    }

    [Fact]
    public void A_stored_password_the_field_cannot_hold_counts_as_what_the_field_shows()
    {
        // Nineteen characters are stored; the field shows sixteen, and the room name must match
        // those or two players would land in different rooms.
        using var lobby = LobbyScreen.Start(LobbyScreen.Stored(("aikotoba", "0123456789abcdefXYZ")));
        lobby.Open(1);
        Assert.Equal("0123456789abcdef", lobby.Text("aikotobaInput2"));
        lobby.Click("aikotobaDialog2/Panel/SetAikotoba(true)");
        Assert.Equal("0123456789abcdef", lobby.Entered!.RoomName);
    }

    [Fact]
    public void A_reopened_dialog_confirms_what_its_field_shows_even_after_the_other_field_started()
    {
        using var lobby = LobbyScreen.Start(LobbyScreen.Stored(("aikotoba", "まえ")));
        lobby.Open(0);
        lobby.Click("aikotobaDialog1/Panel/Body/InitInputField");
        lobby.Host.Type("あたらしい");
        // The false button closes the dialog without confirming, yet the field keeps its text for
        // the next opening.
        lobby.Click("aikotobaDialog1/Panel/SetAikotoba(false)");

        lobby.Open(1);                                     // its field starts with the stored "まえ"
        Assert.Equal("まえ", lobby.Text("aikotobaInput2"));
        lobby.Click("aikotobaDialog2/Panel/SetAikotoba(false)");

        lobby.Open(0);
        Assert.Equal("あたらしい", lobby.Text("aikotobaInput1"));
        lobby.Click("aikotobaDialog1/Panel/SetAikotoba(true)");
        // If confirming used the text of the field that started last, this would be "まえ".
        Assert.Equal("あたらしい", GameData.aikotoba);
    }

    [Fact]
    public void Enter_in_the_field_confirms_like_the_button()
    {
        using var lobby = LobbyScreen.Start();
        lobby.Open(1);
        Assert.NotNull(Input.FocusedField);               // the dialog opens ready to type
        lobby.Host.Type("すぐ");
        lobby.Host.Key(Key.Enter);
        // Host.Key runs no frame of its own here, unlike LobbyScreen.Click, so one is run for the
        // key to take effect.
        lobby.Host.Frames(1);
        Assert.Equal("すぐ", lobby.Entered!.RoomName);
    }
}
