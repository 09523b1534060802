/*
 * Builds the settings screen as one scrolling column and connects its controls to a
 * SettingDirector. Build creates the audio sources and the director first, because the rows and
 * dialogs below keep references to them. Section, Row, LinkRow, SliderRow and ToggleRow append to
 * the scroll content, so the order of calls is the order on screen. The dialogs are added to the
 * canvas after the list and tab bar, which puts them on top. The Faq and Controls tables hold the
 * text for the FAQ dialog and the key list.
 */
using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The settings screen: a scrolling list of sections (player, about, sound, window, ads, keyboard, data) between
/// the header and the tab bar, with the nickname, terms, privacy, FAQ and reset dialogs above it.
/// </summary>
public sealed class SettingSceneLayout : ISceneLayout
{
    const float Margin = 40;
    /// <summary>
    /// The list starts 20 below the header. Its height in Build is what remains of 1920 after this
    /// offset, the tab bar and a gap of 10, so a taller header shortens the list by itself.
    /// </summary>
    const float ListTop = Theme.HeaderHeight + 20;
    const float RowWidth = 1080 - 2 * Margin;
    const float RowHeight = 130;

    public string SceneName => "SettingScene";

    /// <summary>
    /// BuildFaqDialog pairs these by position with FAQ1Button to FAQ4Button and reads exactly four.
    /// With fewer it would throw, and a fifth would not be shown until the loop, the height
    /// division and the array of director methods grow too.
    /// </summary>
    public static readonly (string Question, string Answer)[] Faq =
    {
        ("点数はどう決まるの？",
         "早く正解するほど高い記録になります。クラス認定は10問の平均回答時間、30秒トライアルは30秒で正解した数で決まります。"),
        ("曲がなかなか始まらない",
         "曲はサーバーから読み込んでから流れます。回線が遅いと「読み込み中」のまま待つことがあります。続くときは通信を確かめてからもう一度お試しください。"),
        ("友だちとオンラインで遊ぶには？",
         "「オンライン」タブで部屋を作り、表示された合言葉を友だちに伝えてください。友だちが同じ合言葉で入ると対戦が始まります。"),
        ("データをリセットしたい",
         "この画面の「データをリセット」から、クラスや記録を消して最初からやり直せます。利用規約への同意とアカウントは残ります。"),
    };

    /// <summary>The keyboard controls the list shows: key, what it does.</summary>
    public static readonly (string Key, string Action)[] Controls =
    {
        ("Space", "早押し（ドン！）"),
        ("1〜4", "答えを選ぶ"),
        ("P", "パス"),
        ("Esc", "もどる・閉じる"),
        ("Tab / Shift+Tab", "ボタンを選ぶ"),
        ("Enter", "選んだボタンを押す"),
        ("M", "ミュート切り替え"),
        ("F11 / Alt+Enter", "フルスクリーン切り替え"),
    };

    public void Build(Scene scene)
    {
        PlaylistRecords.UseDefaultWhenUnset();
        DesktopKeys.Ensure();
        var canvas = new Node("SettingCanvas");
        canvas.Rect.Stretch();
        var background = UiParts.Picture(canvas, "background", Theme.BackgroundMain, 0, 0, 1080, 1920);
        background.PreserveAspect = false;
        var directorNode = new Node(nameof(SettingDirector), canvas);
        var tick = directorNode.AddComponent<AudioSource>();
        // The clip is loaded only if the sound exists. Otherwise both sources simply stay without
        // one and the screen still builds.
        if (Resources.Exists("sounds/se_don")) tick.Clip = Resources.LoadAudio("sounds/se_don");
        var musicTick = directorNode.AddComponent<AudioSource>();
        musicTick.IsMusic = true;
        // Has to come after the load above, since it copies whatever clip tick holds at that
        // moment. The two sources share one sound but differ in IsMusic, so the music and effects
        // sliders each get a test sound of their own kind.
        musicTick.Clip = tick.Clip;
        var director = directorNode.AddComponent<SettingDirector>();

        HeaderBar.Build(canvas, "backButton", () => director.movePage(0), "settingTitle", "設定", "キボラ！");

        var scroll = UiParts.Scroll(canvas, "settingList", Margin, ListTop, RowWidth,
                                    1920 - Theme.TabBarHeight - ListTop - 10, spacing: 18, padding: 8);
        var list = scroll.Content;

        Section(list, "playerSection", "プレイヤー");
        var player = Row(list, "playerRow");
        UiParts.Label(player, "nickNameCaption", "ニックネーム", Theme.SmallSize, Theme.TextMuted, 36, 0, 240, RowHeight,
                      TextAnchor.MiddleLeft, bold: true);
        // Shows the anonymous name as a starting text; the layout does not read the player's saved
        // nickname.
        var nick = UiParts.Label(player, "nickNameText", NicknameRules.Anonymous, 44, Theme.Text, 270, 0, 420, RowHeight,
                                 TextAnchor.MiddleLeft, bold: true);
        nick.Wrap = false;
        nick.BestFit = true;
        // The same director method serves both ends of the edit: true here on the change button,
        // false on the dialog's OK button. The height of RowHeight - 36 = 94 with a top of 18
        // centres the button in the row.
        GameButton.Primary(player, "NickNameButton(true)", "変更", RowWidth - 36 - 240, 18, 240, RowHeight - 36,
                           () => director.NickNameButton(true), Theme.ButtonBlue);

        Section(list, "aboutSection", "このアプリについて");
        var version = Row(list, "versionRow");
        // Only the prefix is set here; the version itself has to be appended by other code.
        UiParts.Label(version, "versionText", SettingDirector.VersionPrefix, Theme.SmallSize + 4, Theme.Text, 36, 0,
                      RowWidth - 72, RowHeight, TextAnchor.MiddleLeft, bold: true);
        LinkRow(list, "RRDialog(true)", LegalTexts.TermsTitle, () => director.RRDialog(true));
        LinkRow(list, "PPDialog(true)", LegalTexts.PrivacyTitle, () => director.PPDialog(true));
        LinkRow(list, "FAQDialog(true)", "よくある質問", () => director.FAQDialog(true));
        LinkRow(list, "onContact", "お問い合わせ（メール）", director.onContact);

        Section(list, "soundSection", "サウンド");
        var music = SliderRow(list, "musicSlider", "BGM（曲）", director.SetMusicVolume);
        music.TestSound = musicTick;
        var effects = SliderRow(list, "effectsSlider", "効果音", director.SetEffectsVolume);
        effects.TestSound = tick;
        ToggleRow(list, "MuteButton", "ミュート（M）", "muteText", director.MuteButton);

        Section(list, "windowSection", "画面");
        ToggleRow(list, "FullscreenButton", "フルスクリーン（F11）", "fullscreenText", director.FullscreenButton);

        Section(list, "adsSection", "広告");
        ToggleRow(list, "HouseAdsButton", "バナー・全画面のお知らせ", "houseAdsText", director.HouseAdsButton);
        var adsNote = UiParts.Node(list, "adsNote", 0, 0, RowWidth, 90);
        UiParts.Label(adsNote, "adsNoteText", "動画を見てもらえる特典は、いつでも自分で選べます。", Theme.SmallSize - 4,
                      Theme.TextOnDark, 24, 0, RowWidth - 48, 90, TextAnchor.MiddleLeft).Wrap = true;

        Section(list, "keysSection", "キーボード操作");
        KeyList(list);

        Section(list, "dataSection", "データ");
        // The node is 10 taller than its button, which leaves a little extra room under the last
        // entry of the list.
        var reset = UiParts.Node(list, "resetRow", 0, 0, RowWidth, RowHeight + 10);
        GameButton.Primary(reset, "ResetDialog(true)", "データをリセット", 0, 0, RowWidth, RowHeight,
                           () => director.ResetDialog(true), Theme.ButtonGrey);

        TabBar.Build(canvas, 4, director.movePage);

        BuildNickNameDialog(canvas, director);
        LegalDialogs.Build(canvas, director.RRDialog, "RRDialog(false)", director.PPDialog, "PPDialog(false)");
        BuildFaqDialog(canvas, director);
        BuildResetDialog(canvas, director);
    }

    // ---- list rows ----

    static void Section(Node list, string name, string title)
    {
        var node = UiParts.Node(list, name, 0, 0, RowWidth, 70);
        // The title is aligned to the bottom of its 70 high node, so it sits closer to the rows it
        // heads than to the section before it. The outline keeps it readable, as it has no row
        // face behind it.
        var label = UiParts.Label(node, "Title", title, Theme.SmallSize + 2, Theme.TextOnDark, 12, 0, RowWidth - 24, 70,
                                  TextAnchor.LowerLeft, bold: true);
        label.OutlineColor = Theme.Outline;
        label.OutlineWidth = 3;
    }

    static Node Row(Node list, string name, float height = RowHeight)
    {
        // The position is 0, 0 because the scroll content stacks its children; only the height
        // matters for where the next row lands.
        var row = UiParts.Node(list, name, 0, 0, RowWidth, height);
        var face = row.AddComponent<Image>();
        face.Sprite = Theme.ListRow;
        face.Slice = new Vector4(Theme.RowSlice);
        return row;
    }

    static void LinkRow(Node list, string name, string label, Action onClick)
    {
        var button = GameButton.Secondary(list, name, label, 0, 0, RowWidth, RowHeight, onClick);
        var text = button.Node.Find("Label")!;
        // The label is inset by 100 on the side of the arrow, which starts at RowWidth - 90, so a
        // long title stops short of it.
        text.Rect.Stretch(48, 0, 100, 8);
        text.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
        UiParts.Label(button.Node, "Arrow", "›", 70, Theme.TextMuted, RowWidth - 90, 0, 60, RowHeight - 8, bold: true);
    }

    static VolumeSlider SliderRow(Node list, string name, string label, Action<float> changed)
    {
        var row = Row(list, name + "Row", 170);
        UiParts.Label(row, name + "Caption", label, Theme.SmallSize + 2, Theme.Text, 36, 8, 400, 64,
                      TextAnchor.MiddleLeft, bold: true);
        var percent = UiParts.Label(row, name + "Percent", "100%", Theme.SmallSize + 2, Theme.Primary, RowWidth - 236, 8,
                                    200, 64, TextAnchor.MiddleRight, bold: true);
        var node = UiParts.Node(row, name, 36, 80, RowWidth - 72, 70);
        var slider = node.AddComponent<VolumeSlider>();
        slider.Percent = percent;
        slider.Changed = changed;
        float buttonW = 90, gap = 8;
        // The track is what the two step buttons leave over. The node is 928 wide, so the track
        // starts at 90 + 16 = 106 and is 928 - 2 * 106 = 716 wide, ending at 822; the up button
        // then fills 838 to 928.
        float trackX = buttonW + 16, trackW = RowWidth - 72 - 2 * (buttonW + 16);
        // Takes the gaps off before dividing. With ten steps, for example, it would be (716 - 8 *
        // 9) / 10 = 64.4 for each segment.
        float segW = (trackW - gap * (VolumeSlider.Steps - 1)) / VolumeSlider.Steps;
        GameButton.Secondary(node, name + "Down", "−", 0, 0, buttonW, 70, () => slider.Step(-1));
        for (int i = 0; i < VolumeSlider.Steps; i++)
        {
            // The cast matters: integer division would give 0 for each segment but the last. With
            // ten steps the levels would be 0.1, 0.2 and so on up to 1. The variables are declared
            // inside the loop, so each callback keeps its own level.
            float level = (i + 1) / (float)VolumeSlider.Steps;
            bool first = i == 0;
            var seg = UiParts.Box(node, $"{name}Step{i + 1}", trackX + i * (segW + gap), 10, segW, 50, VolumeSlider.Unlit, 12);
            seg.RaycastTarget = true;
            // The first segment pressed again turns the sound off altogether.
            seg.Node.AddComponent<Button>().AddListener(() => slider.Pick(first && slider.Value == level ? 0 : level));
            // Segments are added from lowest to highest, so the one at index i stands for level (i
            // + 1) / Steps.
            slider.Segments.Add(seg);
        }
        GameButton.Secondary(node, name + "Up", "＋", trackX + trackW + 16, 0, buttonW, 70, () => slider.Step(1));
        return slider;
    }

    static void ToggleRow(Node list, string name, string label, string stateName, Action onClick)
    {
        var row = Row(list, name + "Row");
        UiParts.Label(row, name + "Caption", label, Theme.SmallSize + 2, Theme.Text, 36, 0, RowWidth - 360, RowHeight,
                      TextAnchor.MiddleLeft, bold: true).BestFit = true;
        // The caption starts empty because the on or off state is not known here.
        var button = GameButton.Primary(row, name, "", RowWidth - 36 - 260, 18, 260, RowHeight - 36, onClick,
                                        Theme.ButtonPurple);
        var text = button.Node.Find("Label")!.GetComponent<Text>()!;
        // Renames the button's label so that the state text can be found under its own name, such
        // as muteText. After this a search for "Label" on the button no longer finds it, so the
        // lookup above must come first.
        text.Node.Name = stateName;
    }

    static void KeyList(Node list)
    {
        const float line = 64;
        // The height follows the table: eight entries give 8 * 64 + 40 = 552, with 20 of padding
        // above and below. The table is only printed here; editing it does not change what a key
        // does.
        var box = Row(list, "keyList", Controls.Length * line + 40);
        for (int i = 0; i < Controls.Length; i++)
        {
            var (key, action) = Controls[i];
            // Each chip is 12 lower than its line, with 6 free above and below, so neighbouring
            // chips stay 12 apart.
            var chip = UiParts.Box(box, $"keyChip{i}", 36, 20 + i * line + 6, 330, line - 12, Theme.PanelSoft, 16);
            chip.BorderColor = Theme.PanelBorder;
            chip.BorderWidth = 3;
            UiParts.Label(chip.Node, "Key", key, Theme.SmallSize - 4, Theme.Text, 0, 0, 330, line - 12, bold: true);
            UiParts.Label(box, $"keyAction{i}", action, Theme.SmallSize - 2, Theme.Text, 400, 20 + i * line, RowWidth - 440,
                          line, TextAnchor.MiddleLeft);
        }
    }

    // ---- dialogs ----

    static void BuildNickNameDialog(Node canvas, SettingDirector director)
    {
        var dialog = DialogFrame.Build(canvas, "nickNameDialog", "ニックネームの変更", 960, 840, centreY: 820)
            .ClosesOnBack(director.CancelNickName);
        UiParts.Label(dialog.Body, "nickNameMessage", "ランキングや対戦で表示される名前です。", Theme.SmallSize + 4, Theme.Text,
                      0, 0, dialog.BodyWidth, 150).Wrap = true;
        NicknameField.Build(dialog.Body, "nickNameInput", 0, 190, dialog.BodyWidth, 150);
        // The limit and the fallback name come from NicknameRules, so this hint follows them when
        // they change.
        UiParts.Label(dialog.Body, "nicknameRule", $"{NicknameRules.MaxLength}文字まで・空欄なら「{NicknameRules.Anonymous}」",
                      Theme.SmallSize - 2, Theme.TextMuted, 0, 360, dialog.BodyWidth, 60);
        dialog.AddCancel("CancelNickName", "やめる", director.CancelNickName);
        dialog.AddOk("NickNameButton(false)", "決定", () => director.NickNameButton(false));
    }

    static void BuildFaqDialog(Node canvas, SettingDirector director)
    {
        var dialog = DialogFrame.Build(canvas, "fAQDialog", "よくある質問", 1000, 1640).ClosesOnBack(() => director.FAQDialog(false));
        // Order matters: entry i turns the card of Faq[i].
        Action<bool>[] flips = { director.FAQ1Button, director.FAQ2Button, director.FAQ3Button, director.FAQ4Button };
        // Three gaps of 20 are taken off before the height is split in four. A body of 1260, for
        // example, gives cards 300 high starting at 0, 320, 640 and 960, with the last ending at
        // 1260.
        float h = (dialog.BodyHeight - 3 * 20) / 4;
        for (int i = 0; i < 4; i++)
        {
            int n = i + 1;
            var flip = flips[i];
            var (question, answer) = Faq[i];
            float y = i * (h + 20);
            // The question card turns to its answer and back, each one a button of its own.
            var q = Card(dialog.Body, $"question{n}Image", "Q" + n, question, y, dialog.BodyWidth, h, Theme.Primary, 44);
            // The flag says whether the question should be showing: pressing the question sends
            // false, pressing the answer sends true.
            q.Node.AddComponent<Button>().AddListener(() => flip(false));
            var a = Card(dialog.Body, $"answer{n}Image", "A", answer, y, dialog.BodyWidth, h, Theme.Accent, Theme.SmallSize - 2);
            a.Node.AddComponent<Button>().AddListener(() => flip(true));
            // Both cards fill the same place, so the answer starts hidden and only one of the pair
            // is meant to be active at a time.
            a.Node.SetActive(false);
        }
        dialog.AddOk("FAQDialog(false)", "閉じる", () => director.FAQDialog(false), Theme.ButtonBlue);
    }

    static Image Card(Node body, string name, string mark, string text, float y, float w, float h, Color tint, float size)
    {
        var card = UiParts.Box(body, name, 0, y, w, h, Theme.PanelSoft, 30);
        card.BorderColor = tint;
        card.BorderWidth = 5;
        // The card carries the Button, so its own image has to accept presses.
        card.RaycastTarget = true;
        var badge = UiParts.Box(card.Node, "Mark", 20, (h - 90) / 2, 90, 90, tint, 45);
        UiParts.Label(badge.Node, "MarkText", mark, 40, Theme.TextOnDark, 0, 0, 90, 90, bold: true);
        // The weight follows from the size: questions pass 44 and come out bold, while answers
        // pass SmallSize - 2 and would turn bold only if SmallSize rose above 42.
        var label = UiParts.Label(card.Node, "Text", text, size, Theme.Text, 130, 10, w - 160, h - 20, TextAnchor.MiddleLeft,
                                  bold: size > 40);
        label.Wrap = true;
        label.LineSpacing = 1.3f;
        return card;
    }

    static void BuildResetDialog(Node canvas, SettingDirector director)
    {
        var dialog = DialogFrame.Build(canvas, "resetDialog", "データのリセット", 920, 820).ClosesOnBack(() => director.ResetDialog(false));
        // The text promises what is erased and what stays, and the fourth Faq answer says that
        // consent and the account stay too. Keep both in step with ResetData when it changes.
        dialog.AddMessage("resetMessage",
            "クラス・記録・お気に入り・途中データをすべて消します。\n利用規約への同意とアカウントは残ります。\nよろしいですか？",
            Theme.BodySize - 6);
        dialog.AddCancel("ResetDialog(false)", "やめる", () => director.ResetDialog(false));
        // Only this button runs ResetData; Back and the cancel button both just call
        // ResetDialog(false).
        dialog.AddOk("ResetData", "リセットする", director.ResetData);
    }
}
