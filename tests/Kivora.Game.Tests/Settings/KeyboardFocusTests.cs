/*
 * Checks that the settings screen and the home dialogs can be worked from the keyboard. The tests
 * send keys through the host and read where the ring stands from KeyboardFocus.Current, which
 * belongs to the running screen. TabAround gathers the nodes the ring visits and ShownButtons
 * lists those it ought to visit, so comparing the two finds a button that is out of reach, and
 * IsUnder finds a ring that left its dialog.
 */
using Kivora.Engine;
using Kivora.Game.Tests.Home;
using Kivora.Testing;

namespace Kivora.Game.Tests.Settings;

public class KeyboardFocusTests
{
    /// <summary>
    /// Looked up at each use, so the helpers act on the screen that is running now.
    /// </summary>
    static KeyboardFocus Focus => KeyboardFocus.Current!;

    /// <summary>Presses Tab once per reachable control and more, noting every node the ring stood on.</summary>
    static HashSet<Node> TabAround(HeadlessHost host, int extra = 3)
    {
        var seen = new HashSet<Node>();
        // Counted once, before the first Tab. The extra presses carry the ring past the end, so
        // wrapping round is exercised too.
        int count = Focus.Candidates().Count;
        for (int i = 0; i < count + extra; i++)
        {
            host.Key(Key.Tab);
            Assert.NotNull(Focus.Focused);
            Assert.True(host.IsShown(KeyboardFocus.RingName));
            seen.Add(Focus.Focused!.Node);
        }
        return seen;
    }

    /// <summary>
    /// Leaves out hidden buttons and those disabled by themselves or by a parent, since Tab is not
    /// expected to stop on them.
    /// </summary>
    static IEnumerable<Node> ShownButtons(Node under)
        => under.GetComponentsInChildren<Button>(includeInactive: false)
                .Where(b => b.IsInteractableInHierarchy && b.Node.ActiveInHierarchy)
                .Select(b => b.Node);

    [Fact]
    public void Tab_reaches_every_button_of_the_settings_screen()
    {
        using var s = SettingScreen.Start();
        var seen = TabAround(s.Host);
        var canvas = s.Host.Find("SettingCanvas")!;
        // Paths are collected rather than a count, so a failure names the buttons that were not
        // reached.
        var missing = ShownButtons(canvas).Where(n => !seen.Contains(n)).Select(n => n.Path).ToList();
        Assert.Empty(missing);
        Assert.Contains(s.Host.Find("movePage(0)")!, seen);
        Assert.Contains(s.Host.Find("ResetDialog(true)")!, seen);
    }

    [Fact]
    public void Shift_tab_goes_back_and_enter_presses_the_button_under_the_ring()
    {
        using var s = SettingScreen.Start();
        s.Host.Key(Key.Tab);
        s.Host.Key(Key.Tab);
        Assert.Equal("NickNameButton(true)", Focus.Focused!.Node.Name);
        // From the second stop, one step forward and one back must return to the same button.
        s.Host.Key(Key.Tab);
        s.Host.Key(Key.BackTab);
        Assert.Equal("NickNameButton(true)", Focus.Focused!.Node.Name);
        // Two more steps back: the first reaches the first stop, the second goes past it to the
        // end of the order.
        s.Host.Key(Key.BackTab);
        s.Host.Key(Key.BackTab);
        Assert.Equal("movePage(4)", Focus.Focused!.Node.Name); // wraps round to the last tab

        // From the last stop, two Tabs wrap to the first and then the nickname button, so Enter
        // must open its dialog.
        s.Host.Key(Key.Tab);
        s.Host.Key(Key.Tab);
        s.Host.Key(Key.Enter);
        Assert.True(s.IsShown("nickNameDialog"));
    }

    [Fact]
    public void Inside_a_dialog_the_ring_stays_in_it_and_the_field_takes_typing_and_enter()
    {
        using var s = SettingScreen.Start();
        s.Click("NickNameButton(true)");
        Assert.NotNull(Input.FocusedField); // the dialog opens with the field focused
        s.Host.Type("キー");
        s.Host.Key(Key.Tab);            // from the field to the buttons
        Assert.Null(Input.FocusedField);
        var dialog = s.Host.Find("nickNameDialog")!;
        var seen = TabAround(s.Host);
        Assert.All(seen, n => Assert.True(IsUnder(n, dialog), n.Path + " is outside the dialog"));
        // The input field is added by hand because it is not a Button. Comparing whole sets fails
        // both on a control that was missed and on one too many.
        Assert.Equal(ShownButtons(dialog).Append(s.Host.Find("nickNameInput")!).ToHashSet(), seen);

        while (Focus.Focused!.Node.Name != "nickNameInput") s.Host.Key(Key.Tab);
        Assert.NotNull(Input.FocusedField);
        // Coming back to the field must keep what it held: the new letters join the earlier ones,
        // and Enter confirms the joined name.
        s.Host.Type("ボード");
        s.Host.Key(Key.Enter);
        Assert.False(s.IsShown("nickNameDialog"));
        Assert.Equal("キーボード", s.Text("nickNameText"));
        Assert.False(s.IsShown(KeyboardFocus.RingName));
    }

    /// <summary>
    /// Walks up the parents from n; the root counts as under itself, and running out of parents
    /// means outside.
    /// </summary>
    static bool IsUnder(Node n, Node root)
    {
        for (var x = n; x != null; x = x.Parent) if (x == root) return true;
        return false;
    }

    [Theory]
    [InlineData("initDialog")]
    [InlineData("continueDialog")]
    [InlineData("quitDialog")]
    [InlineData("selectDialog1")]
    [InlineData("levelDialog")]
    public void Tab_reaches_every_button_of_the_home_dialogs(string dialog)
    {
        // The first-run dialog needs a start without stored data. The others are opened from the
        // home of a returning player, who here also has a stored run.
        using var home = dialog == "initDialog"
            ? HomeScreen.Start()
            : HomeScreen.Returning(("100000_s", "{\"SongCnt\":1,\"SongNum\":[1],\"ScoreSum\":1,\"NumNums\":[2],\"CorrectTime\":[\"1.00\"]}"));
        switch (dialog)
        {
            case "continueDialog": home.Director.SetContinueDialog(true); break;
            case "quitDialog": home.Host.Key(Key.Escape); break;
            case "selectDialog1": home.Click("modeButton(0)"); break;
            case "levelDialog": home.OpenClassList(); break;
        }
        // Gives the opened dialog two frames to be shown and taken up by the focus before the
        // candidates are counted.
        home.Host.Frames(2);
        Assert.True(home.IsShown(dialog));
        var root = home.Host.Find(dialog)!;
        var seen = TabAround(home.Host);
        var missing = ShownButtons(root).Where(n => !seen.Contains(n)).Select(n => n.Path).ToList();
        Assert.Empty(missing);
        Assert.All(seen, n => Assert.True(IsUnder(n, root), n.Path + " is outside " + dialog));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_home_first_run_can_be_finished_with_the_keyboard_alone(bool enterInField)
    {
        // No click is used from here on; the loops press Tab until the wanted control has the
        // ring, so the test does not depend on the order of the stops.
        using var home = HomeScreen.Start();
        while (Focus.Focused?.Node.Name != "OnAgree(true)") home.Host.Key(Key.Tab);
        home.Host.Key(Key.Enter);
        home.Host.Frames(1);
        Assert.True(home.IsShown("welcomeDialog"));
        while (Focus.Focused?.Node.Name != "nickNameInput") home.Host.Key(Key.Tab);
        home.Host.Type("けんばん");
        // The welcome dialog can be closed in two ways: Enter while still in the field, or Enter
        // on the OK button after tabbing to it. Both must store the typed name.
        if (!enterInField)
        {
            home.Host.Key(Key.Tab);
            while (Focus.Focused?.Node.Name != "WelcomeOkButton") home.Host.Key(Key.Tab);
        }
        home.Host.Key(Key.Enter);
        Assert.False(home.IsShown("welcomeDialog"));
        Assert.Equal("けんばん", home.Text("nickNameText"));
    }
}
