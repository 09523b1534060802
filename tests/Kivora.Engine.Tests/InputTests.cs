/*
 * Drives pointer, typing and key input through a headless host and checks which node receives it.
 * The constructor builds one canvas with three buttons and a text field, and the button handlers
 * write their names to a shared click list that the tests compare. Tests then change that scene by
 * hiding, covering or adding nodes before sending input. Raw pointer and key events take effect
 * when a frame runs, so they are followed by a call to Frames. Small components read the key state
 * in Update, to show what game code sees after fields and back-key handlers have had their turn.
 */
using System.Numerics;
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Engine.Tests;

public class InputTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<string> clicks = new();
    /// <summary>
    /// Assigned by the scene builder, which LoadScene runs in the constructor, so tests can add
    /// nodes to it.
    /// </summary>
    Node root = null!;

    public InputTests()
    {
        // The first two buttons share one rectangle, and the later one lies on top. Tests use
        // fixed points: (250, 150) is the centre of that pair and (250, 450) the centre of "free",
        // so moving a button means changing those too.
        host.Register("S", _ =>
        {
            root = Ui.Root("Canvas");
            Ui.Button(root, "under", Color.White, "下", () => clicks.Add("under"), 100, 100, 300, 100);
            Ui.Button(root, "over", Color.White, "上", () => clicks.Add("over"), 100, 100, 300, 100);
            Ui.Button(root, "free", Color.White, "free", () => clicks.Add("free"), 100, 400, 300, 100);
            Ui.Input(root, "field", "名前を入力", 100, 700, 600, 100, characterLimit: 5);
        });
        host.LoadScene("S");
    }

    public void Dispose() => host.Dispose();

    Button B(string name) => host.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// After the second click the list is unchanged: the disabled button does not fire, and the
    /// click does not fall through to the one beneath.
    /// </summary>
    [Fact]
    public void Click_goes_to_topmost_and_a_disabled_button_swallows_it()
    {
        host.ClickAt(250, 150);
        Assert.Equal(["over"], clicks);
        B("over").Interactable = false;
        host.ClickAt(250, 150);
        Assert.Equal(["over"], clicks);
    }

    /// <summary>
    /// Each situation puts one obstacle in the way of an otherwise clickable button, and the
    /// exception must name that obstacle. The list of clicks stays empty, so a refused click
    /// reaches no handler.
    /// </summary>
    [Theory]
    [InlineData("missing", "no node named")]
    [InlineData("hidden", "hidden")]
    [InlineData("hidden parent", "its ancestor \"Canvas/box\" is inactive")]
    [InlineData("not interactable", "not interactable")]
    [InlineData("group off", "canvas group")]
    [InlineData("covered", "covered by \"Canvas/over\"")]
    [InlineData("covered by picture", "covered by \"Canvas/sheet\"")]
    [InlineData("not a button", "not a button")]
    public void Click_by_name_says_why_it_cannot(string situation, string reason)
    {
        string target = "free";
        switch (situation)
        {
            case "missing": target = "nothing"; break;
            case "hidden": host.Find("free")!.SetActive(false); break;
            // The button itself stays active and only its new parent is switched off, so the
            // message has to name the ancestor by its path.
            case "hidden parent":
                var box = Ui.Panel(root, "box", 0, 0, 1080, 1920);
                host.Find("free")!.SetParent(box);
                box.SetActive(false);
                break;
            case "not interactable": B("free").Interactable = false; break;
            // The group sits on the canvas root, so this also checks that it governs the buttons
            // below it.
            case "group off": root.AddComponent<CanvasGroup>().Interactable = false; break;
            case "covered": target = "under"; break;
            // Added last and as large as the canvas, so it lies over the button even though it has
            // no picture assigned.
            case "covered by picture": Ui.Image(root, "sheet", null, 0, 0, 1080, 1920); break;
            // Names the label inside the button: a click by name does not climb to the button that
            // holds it.
            case "not a button": target = "Canvas/free/Text"; break;
        }
        var ex = Assert.Throws<HostAssertionException>(() => host.Click(target));
        Assert.Contains(reason, ex.Message);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// A fully transparent sheet lets the click through, and a half-transparent one blocks it. A
    /// group with BlocksRaycasts off lets it through again without a colour change, which makes two
    /// clicks in all.
    /// </summary>
    [Fact]
    public void See_through_pictures_and_pass_through_groups_do_not_block()
    {
        var sheet = Ui.Panel(root, "sheet", 0, 0, 1080, 1920, Color.Clear);
        host.Click("free");
        sheet.GetComponent<Image>()!.Color = Color.Black.WithAlpha(0.5f);
        Assert.Throws<HostAssertionException>(() => host.Click("free"));
        sheet.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        host.Click("free");
        Assert.Equal(["free", "free"], clicks);
    }

    [Fact]
    public void Release_elsewhere_cancels_and_fire_on_press_fires_on_down()
    {
        // Pressed inside "free" and released far outside it, so the press shows in the tint but
        // never becomes a click.
        host.App.Input.PointerDown(250, 450);
        host.Frames(1);
        Assert.True(B("free").IsPressed);
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f), B("free").CurrentTint);
        host.App.Input.PointerUp(900, 1800);
        host.Frames(1);
        Assert.False(B("free").IsPressed);
        Assert.Empty(clicks);

        // The handler now runs on the press, and the later release over the same button must not
        // fire it again. EventTime reports the time given with the pointer event, here 123.25.
        B("free").FireOnPress = true;
        double pressedAt = -1;
        B("free").AddListener(() => pressedAt = Input.EventTime);
        host.App.Input.PointerDown(250, 450, time: 123.25);
        host.Frames(1);
        Assert.Equal(["free"], clicks);
        Assert.Equal(123.25, pressedAt);
        host.App.Input.PointerUp(250, 450);
        host.Frames(1);
        Assert.Single(clicks);
    }

    [Fact]
    public void Throwing_handler_is_logged_and_other_handlers_still_run()
    {
        // With rethrowing off, the exception ends up in host.Errors instead of failing the test.
        // The listener from the constructor runs first, then the throwing one, then "second".
        host.RethrowComponentExceptions = false;
        B("free").AddListener(() => throw new InvalidOperationException("handler failed"));
        B("free").AddListener(() => clicks.Add("second"));
        host.Click("free");
        Assert.Equal(["free", "second"], clicks);
        Assert.Contains(host.Errors, e => e.Contains("handler failed"));
    }

    [Fact]
    public void Input_field_takes_typing_edits_and_ends_edit()
    {
        var f = host.Find("field")!.GetComponent<InputField>()!;
        var changes = new List<string>();
        var ends = new List<string>();
        f.ValueChanged += changes.Add;
        f.EndEdit += ends.Add;
        Assert.True(host.Find("field/Placeholder")!.GetComponent<Text>()!.Enabled);

        host.Click("field");
        Assert.True(f.IsFocused);
        // Seven characters are sent and the first five stay. The whole call raises ValueChanged
        // once, as the list of changes below shows.
        host.Type("テスト名前です"); // limit 5
        Assert.Equal("テスト名前", f.Text);
        Assert.Equal("テスト名前", host.Text("field/Text"));
        Assert.False(host.Find("field/Placeholder")!.GetComponent<Text>()!.Enabled);
        // Backspace removes the last character, Left steps before the new last one, and Delete
        // removes that. Moving the caret raises no ValueChanged.
        host.Key(Key.Backspace);
        host.Key(Key.Left);
        host.Key(Key.Delete);
        Assert.Equal("テスト", f.Text);
        host.Key(Key.Home);
        host.Type("A");
        Assert.Equal("Aテスト", f.Text);
        Assert.Equal(["テスト名前", "テスト名", "テスト", "Aテスト"], changes);

        // Typing is not game input; the back key first leaves the field.
        host.App.Input.KeyDown(Key.Space);
        host.App.Input.KeyDown(Key.Escape);
        // Both start as true so that the checks fail if the spy never reads the keys.
        bool space = true, escape = true;
        var spy = root.AddComponent<KeySpy>();
        spy.Read = () => { space = Input.GetKeyDown(Key.Space); escape = Input.GetKeyDown(Key.Escape); };
        host.Frames(2);
        Assert.False(space);
        Assert.False(escape);
        Assert.False(f.IsFocused);
        Assert.Equal(["Aテスト"], ends);

        host.Click("field");
        // Enter raises EndEdit even though the text has not changed since the last time, so the
        // same value is reported twice.
        host.Key(Key.Enter);
        Assert.False(f.IsFocused);
        Assert.Equal(["Aテスト", "Aテスト"], ends);

        host.Click("field");
        host.ClickAt(1000, 1900); // pressing elsewhere blurs
        Assert.False(f.IsFocused);
        Assert.Equal(3, ends.Count);
        Assert.Null(Input.FocusedField);
    }

    sealed class KeySpy : Component
    {
        public Action? Read;
        /// <summary>
        /// Clears Read after the first Update, so later frames cannot overwrite what was captured.
        /// </summary>
        protected override void Update()
        {
            if (GameTime.FrameCount > 0) Read?.Invoke();
            Read = null;
        }
    }

    /// <summary>
    /// The key counts as down in one frame only; the three extra frames would add entries if the
    /// state lingered.
    /// </summary>
    [Fact]
    public void Game_keys_read_down_for_one_frame()
    {
        var seen = new List<long>();
        var spy = root.AddComponent<KeyLog>();
        spy.Seen = seen;
        host.Key(Key.Space);
        host.Frames(3);
        Assert.Single(seen);
    }

    sealed class KeyLog : Component
    {
        public List<long> Seen = null!;
        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Space)) Seen.Add(GameTime.FrameCount);
        }
    }

    /// <summary>
    /// Plays the screen beneath the dialogs: it counts the Escape presses that no field or back-key
    /// handler has used up.
    /// </summary>
    sealed class BackLog : Component
    {
        public int Seen;
        protected override void Update() { if (Input.GetKeyDown(Key.Escape)) Seen++; }
    }

    /// <summary>
    /// Four presses meet three open things: the overlay outside the canvas, then the inner panel
    /// before the dialog that contains it. The hidden panel is skipped, so the fourth press reaches
    /// the screen.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_topmost_shown_thing_first_and_only_then_reaches_the_screen()
    {
        var closed = new List<string>();
        var screen = root.AddComponent<BackLog>();
        var dialog = Ui.Panel(root, "dialog", 0, 0, 1080, 1920);
        BackKeyHandler.On(dialog, () => { closed.Add("dialog"); dialog.SetActive(false); });
        var inner = Ui.Panel(dialog, "inner", 0, 0, 500, 500);
        BackKeyHandler.On(inner, () => { closed.Add("inner"); inner.SetActive(false); });
        var hidden = Ui.Panel(root, "hidden", 0, 0, 10, 10);
        BackKeyHandler.On(hidden, () => closed.Add("hidden"));
        hidden.SetActive(false);
        var overlay = new Node("overlay");
        overlay.DontDestroyOnLoad();                  // drawn over the whole scene, as the interstitial is
        BackKeyHandler.On(overlay, () => { closed.Add("overlay"); overlay.Destroy(); });
        host.Frames(1);

        for (int i = 0; i < 4; i++) host.Key(Key.Escape);
        Assert.Equal(["overlay", "inner", "dialog"], closed);
        Assert.Equal(1, screen.Seen);
    }

    /// <summary>
    /// The first Escape only takes the focus away and keeps the typed "ab"; the second runs the
    /// dialog's handler. Neither reaches the screen.
    /// </summary>
    [Fact]
    public void The_back_key_leaves_a_focused_field_before_closing_its_dialog()
    {
        var closed = 0;
        var screen = root.AddComponent<BackLog>();
        var dialog = Ui.Panel(root, "dialog", 0, 0, 1080, 1920);
        BackKeyHandler.On(dialog, () => closed++);
        host.Find("field")!.SetParent(dialog);
        host.Frames(1);
        host.Click("field");
        host.Type("ab");
        Assert.NotNull(Input.FocusedField);

        host.Key(Key.Escape);
        Assert.Null(Input.FocusedField);
        Assert.Equal("ab", host.Find("field")!.GetComponent<InputField>()!.Text);
        Assert.Equal(0, closed);
        host.Key(Key.Escape);
        Assert.Equal(1, closed);
        Assert.Equal(0, screen.Seen);
    }
}
