/*
 * Builds the lobby's node tree and connects its controls to one OnlineDirector; the match logic is
 * not here. Build makes the canvas first, then the director, because the button callbacks created
 * afterwards hold on to that director. The static helpers keep no state and work only on the
 * canvas, the director and the values passed to them. Later children of the canvas draw over
 * earlier ones, so the order of calls in Build is also the stacking order. The password and
 * playlist title labels start empty; the layout only places and names them.
 */
using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The online lobby: the caption bar, the player, a versus card, the create and join buttons, how a match comes
/// about, and the tab bar; above them the two password dialogs, the share dialog, the playlist dialog, the failed
/// join dialog and the quit question, in that order from the bottom.
/// </summary>
public sealed class OnlineSceneLayout : ISceneLayout
{
    const float Margin = 40;
    /// <summary>
    /// Positions are canvas units on a 1080 by 1920 screen. The card runs from 310 to 850, the two
    /// buttons from 900 to 1250 and the steps box from 1290 to 1690, so making one block taller
    /// means moving the starts below it.
    /// </summary>
    const float CardTop = 310;
    const float ButtonsTop = 900;
    const float StepsTop = 1290;

    public string SceneName => OnlineDirector.SceneName;

    public void Build(Scene scene)
    {
        DesktopKeys.Ensure();
        var canvas = new Node("OnlineCanvas");
        canvas.Rect.Stretch();
        var background = UiParts.Picture(canvas, "background", Theme.BackgroundOnline, 0, 0, 1080, 1920);
        // The picture has to cover the full 1080 by 1920 whatever its own proportions are; keeping
        // its aspect could leave bare strips at the edges.
        background.PreserveAspect = false;
        // The director has to exist before the calls below, since they store delegates to its
        // methods. Its node is named with nameof, so renaming the class renames the node too.
        var director = new Node(nameof(OnlineDirector), canvas).AddComponent<OnlineDirector>();

        CaptionBar.Build(canvas, OnlineDirector.DefaultInfo, 60, 60, 960);
        PlayerPill.Build(canvas, Margin);
        BuildVersusCard(canvas);
        BuildRoomButtons(canvas, director);
        BuildSteps(canvas);
        // The 2 is this screen's tab; the library passes 3 and the settings 4. The bar is built
        // before the dialogs so that an open dialog lies over it.
        TabBar.Build(canvas, 2, director.movePage);

        // Both password dialogs come from one builder and report through the same SetAikotoba
        // calls, which carry only a yes or no. The call itself does not say whether a room is
        // being made or joined, so the director has to know that some other way.
        BuildPasswordDialog(canvas, director, "aikotobaDialog1", "aikotobaInput1", "ルームを作る",
                            "友達と決めた合言葉を入力してください。\n空欄のままなら決まった合言葉になります。", "作る");
        BuildPasswordDialog(canvas, director, "aikotobaDialog2", "aikotobaInput2", "ルームに入る",
                            "友達から聞いた合言葉を、\nそのとおりに入力してください。", "入る");
        BuildShareDialog(canvas, director);
        BuildPlaylistDialog(canvas, director);
        BuildJoinRoomFailedDialog(canvas, director);
        QuitDialog.Build(canvas, director.QuitButton);
    }

    // ---- the lobby itself ----

    static void BuildVersusCard(Node canvas)
    {
        float w = 1080 - 2 * Margin;
        var card = UiParts.Node(canvas, "versusCard", Margin, CardTop, w, 540);
        var face = card.AddComponent<Image>();
        face.Sprite = Theme.CardPanel;
        face.Slice = new Vector4(Theme.CardSlice);
        UiParts.Picture(card, "myPortrait", Theme.PlayerPortrait, 60, 40, 320, 320);
        // On the 1000 wide card the portraits span 60 to 380 and 620 to 940. The mark starts at
        // (1000 - 240) / 2 = 380 and fills exactly the 240 between them, so widening any of the
        // three makes them overlap.
        UiParts.Picture(card, "versusMark", Theme.VersusMark, (w - 240) / 2, 120, 240, 160);
        UiParts.Picture(card, "friendPortrait", Theme.FriendPortrait, w - 380, 40, 320, 320);
        UiParts.Label(card, "myCaption", "あなた", Theme.SmallSize, Theme.TextMuted, 60, 360, 320, 50, bold: true);
        UiParts.Label(card, "friendCaption", "友達", Theme.SmallSize, Theme.TextMuted, w - 380, 360, 320, 50, bold: true);
        var call = UiParts.Label(card, "versusCall", "同じ合言葉で、どこにいても早押し対決！", 40, Theme.Text, 30, 430,
                                 w - 60, 80, bold: true);
        // BestFit with Wrap off keeps the call on one line and shrinks it to the width, where
        // wrapping would break a long text into a second line.
        call.BestFit = true;
        call.Wrap = false;
    }

    static void BuildRoomButtons(Node canvas, OnlineDirector director)
    {
        float w = 1080 - 2 * Margin;
        // Index 0 makes a room and 1 joins one. The second button starts 190 lower, which is the
        // button height of 160 plus a gap of 30.
        RoomButton(canvas, "onlineButton(0)", "ルームを作る", "合言葉を決めて友達を待つ", ButtonsTop, w, Theme.ButtonRed,
                   () => director.onlineButton(0));
        RoomButton(canvas, "onlineButton(1)", "ルームに入る", "友達の合言葉で参加する", ButtonsTop + 190, w,
                   Theme.ButtonBlue, () => director.onlineButton(1));
    }

    static void RoomButton(Node canvas, string name, string label, string note, float y, float w, string sprite,
                           Action onClick)
    {
        var button = GameButton.Primary(canvas, name, label, Margin, y, w, 160, onClick, sprite);
        // The button brings its own child named Label, fetched here to make room for the note. The
        // ! only quiets the compiler: if Find gave null, the next line would throw and the lobby
        // would not finish building.
        var main = button.Node.Find("Label")!;
        main.Rect.Stretch(56, 0, w * 0.48f, 8);
        main.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
        // On a button 1000 wide the note spans 480 to 960 and is right-aligned, while the main
        // label is left-aligned. The two texts grow toward each other, so a longer label eats into
        // the space before the note.
        var sub = UiParts.Label(button.Node, "Note", note, 32, Theme.TextOnDark, w * 0.48f, 0, w * 0.48f, 152,
                                TextAnchor.MiddleRight, bold: true);
        sub.OutlineColor = Theme.Outline;
        sub.OutlineWidth = 2;
        sub.BestFit = true;
    }

    static void BuildSteps(Node canvas)
    {
        float w = 1080 - 2 * Margin;
        var box = UiParts.Box(canvas, "matchSteps", Margin, StepsTop, w, 400, new Color(1, 1, 1, 0.85f), 36);
        UiParts.Label(box.Node, "stepsTitle", "対戦のしかた", Theme.SmallSize + 2, Theme.Primary, 40, 20, w - 80, 60,
                      TextAnchor.MiddleLeft, bold: true);
        string[] steps =
        {
            "ひとりが「ルームを作る」で合言葉を決める",
            "合言葉を友達に伝えて、プレイリストを選ぶ",
            "友達は「ルームに入る」で同じ合言葉を入力",
        };
        // Each step takes 95, so the rows start at 100, 195 and 290, and the last text ends at 374
        // in a box 400 high. A fourth step would start at 385 and run out of the box.
        for (int i = 0; i < steps.Length; i++)
        {
            float y = 100 + i * 95;
            // The badge is 64 high and starts 10 below the top of its 84 high text, which puts the
            // centre of both at y + 42.
            var badge = UiParts.Box(box.Node, $"step{i + 1}", 40, y + 10, 64, 64, Theme.Accent, 32);
            UiParts.Label(badge.Node, "Num", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 36,
                          Theme.TextOnDark, 0, 0, 64, 64, bold: true);
            var text = UiParts.Label(box.Node, $"stepText{i + 1}", steps[i], Theme.SmallSize, Theme.Text, 130, y, w - 170,
                                     84, TextAnchor.MiddleLeft);
            text.BestFit = true;
            text.Wrap = false;
        }
    }

    // ---- dialogs ----

    static void BuildPasswordDialog(Node canvas, OnlineDirector director, string name, string fieldName, string title,
                                    string message, string okLabel)
    {
        // High enough that a notice about a refused character shows below it, not over its buttons.
        var dialog = DialogFrame.Build(canvas, name, title, 960, 780, centreY: 700)
            .ClosesOnBack(() => director.SetAikotoba(false));
        var text = UiParts.Label(dialog.Body, "aikotobaMessage", message, Theme.SmallSize + 4, Theme.Text, 0, 0,
                                 dialog.BodyWidth, 170);
        text.Wrap = true;
        text.LineSpacing = 1.3f;
        // The field sits in a hidden dialog, so its manager starts when the dialog first opens.
        var field = EntryField.Build(dialog.Body, fieldName, 0, 210, dialog.BodyWidth - 200, 150, "合言葉を入力");
        // Submitting the field does the same as the OK button, and Back does the same as the
        // cancel button, so the director sees only two outcomes.
        field.Submitted += _ => director.SetAikotoba(true);
        // The manager sits on the field's own node and the clear button calls it directly, without
        // going through the director.
        var manager = field.Node.AddComponent<InputAikotobaManager>();
        GameButton.Secondary(dialog.Body, "InitInputField", "クリア", dialog.BodyWidth - 180, 215, 180, 140,
                             manager.InitInputField);
        // The limit is read from AikotobaRules, so the hint follows the rule when the number
        // changes.
        UiParts.Label(dialog.Body, "aikotobaRule", $"{AikotobaRules.MaxLength}文字まで・スペースは使えません",
                      Theme.SmallSize - 2, Theme.TextMuted, 0, 380, dialog.BodyWidth, 60);
        dialog.AddCancel("SetAikotoba(false)", "やめる", () => director.SetAikotoba(false));
        dialog.AddOk("SetAikotoba(true)", okLabel, () => director.SetAikotoba(true));
    }

    static void BuildShareDialog(Node canvas, OnlineDirector director)
    {
        // Low on the screen, so the copy notice appears between the copy button and the button row.
        var dialog = DialogFrame.Build(canvas, "shareDialog", "合言葉", 960, 1000, centreY: 1040)
            .ClosesOnBack(() => director.ShareDialog(false));
        float w = dialog.BodyWidth;
        UiParts.Label(dialog.Body, "shareMessage", "この合言葉を友達に伝えてね", Theme.SmallSize + 4, Theme.Text, 0, 0, w, 70,
                      bold: true);
        PasswordBox(dialog.Body, "aikotobaText", 90, w, 200, 84);
        GameButton.Primary(dialog.Body, "ShareButton", "合言葉をコピー", (w - 560) / 2, 320, 560, 130, director.ShareButton,
                           Theme.ButtonGreen);
        var note = UiParts.Label(dialog.Body, "shareNote", "次に、対戦するプレイリストを選ぼう", Theme.SmallSize, Theme.TextMuted,
                                 0, 470, w, 60);
        note.BestFit = true;
        dialog.AddCancel("ShareDialog(false)", "閉じる", () => director.ShareDialog(false));
        dialog.AddOk("SelectButton", "プレイリストを選ぶ", director.SelectButton, Theme.ButtonBlue);
    }

    /// <summary>A password shown large in a soft box, one line shrunk to fit.</summary>
    static void PasswordBox(Node body, string textName, float y, float w, float h, float size)
    {
        // The box takes the label's name with "Box" added. The share dialog passes aikotobaText
        // and the failed join dialog aikotobaText2, which keeps the two passwords apart by name.
        var box = UiParts.Box(body, textName + "Box", 0, y, w, h, Theme.PanelSoft, 36);
        box.BorderColor = Theme.PanelBorder;
        box.BorderWidth = 6;
        var password = UiParts.Label(box.Node, textName, "", size, Theme.Text, 30, 0, w - 60, h, bold: true);
        password.BestFit = true;
        password.Wrap = false;
    }

    static void BuildPlaylistDialog(Node canvas, OnlineDirector director)
    {
        var dialog = DialogFrame.Build(canvas, "playlistDialog", "対戦するプレイリスト", 960, 960)
            .ClosesOnBack(() => director.PlaylistDialog(false));
        float w = dialog.BodyWidth;
        var card = UiParts.Node(dialog.Body, "playlistCard", 0, 0, w, 260);
        var face = card.AddComponent<Image>();
        face.Sprite = Theme.CardPanel;
        face.Slice = new Vector4(Theme.CardSlice);
        UiParts.Label(card, "playlistHint", "プレイリスト", Theme.SmallSize - 2, Theme.TextMuted, 40, 30, 500, 50,
                      TextAnchor.MiddleLeft);
        // The title ends at w - 190 and the star button starts at w - 170, so a long title shrinks
        // before it can reach the star.
        var title = UiParts.Label(card, "playlistTitle", "", 64, Theme.Text, 40, 90, w - 230, 130, TextAnchor.MiddleLeft,
                                  bold: true);
        title.BestFit = true;
        title.Wrap = false;
        GameButton.Icon(card, "favoButton", FavoriteToggle.OffSprite, w - 170, 65, 130, 130, director.SetFavorite);
        var note = UiParts.Label(dialog.Body, "playlistNote", "友達もこのプレイリストで対戦します", Theme.SmallSize, Theme.Text,
                                 0, 290, w, 70);
        note.BestFit = true;
        GameButton.Secondary(dialog.Body, "SelectButton", "選びなおす", (w - 420) / 2, 390, 420, 120, director.SelectButton);
        // The cancel button runs SetPlaylist(false), while Back runs PlaylistDialog(false). They
        // are separate director methods, so a change to what leaving this dialog does has to
        // consider both.
        dialog.AddCancel("SetPlaylist(false)", "やめる", () => director.SetPlaylist(false));
        dialog.AddOk("SetPlaylist(true)", "対戦スタート", () => director.SetPlaylist(true));
    }

    static void BuildJoinRoomFailedDialog(Node canvas, OnlineDirector director)
    {
        var dialog = DialogFrame.Build(canvas, "joinRoomFailedDialog", "ルーム参加に失敗", 960, 860)
            .ClosesOnBack(() => director.SetJoinRoomFailedDialog(false));
        float w = dialog.BodyWidth;
        UiParts.Label(dialog.Body, "joinFailedMessage", "この合言葉のルームに入れませんでした", Theme.SmallSize + 4, Theme.Text,
                      0, 0, w, 80, bold: true).BestFit = true;
        PasswordBox(dialog.Body, "aikotobaText2", 100, w, 180, 76);
        var hint = UiParts.Label(dialog.Body, "joinFailedHint",
                                 "合言葉がまちがっていないか、友達がルームを作ってから待っているかを確かめて、もう一度お試しください。",
                                 Theme.SmallSize, Theme.TextMuted, 0, 310, w, 200);
        hint.Wrap = true;
        hint.LineSpacing = 1.3f;
        // OK and Back run the same call, so there is one way out of this dialog to maintain.
        dialog.AddOk("SetJoinRoomFailedDialog(false)", "OK", () => director.SetJoinRoomFailedDialog(false), Theme.ButtonBlue);
    }
}
