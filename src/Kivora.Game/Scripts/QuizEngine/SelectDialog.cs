using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The select dialog before a run: quiz type, answer kind, level, order and question count. Choices only change
/// fields; nothing is built before OK. Groups a screen's dialog does not have are simply absent.
/// </summary>
public sealed class SelectDialog
{
    public const string SelectedSprite = "images/btn_select_on";
    public const string UnselectedSprite = "images/btn_select_un";
    public static readonly Color UnselectedLabel = new(0.5f, 0.5f, 0.5f, 1f);

    readonly QuizSetup setup;
    readonly Node root;
    /// <summary>Where the OK button explains why a run cannot start.</summary>
    readonly Text? message;

    /// <summary>The label colours of the chosen and the other choices of a group.</summary>
    public Color ChosenLabel { get; init; } = Color.White;
    public Color UnchosenLabel { get; init; } = UnselectedLabel;

    /// <summary>Told when the question count changes (true: 10 questions).</summary>
    public event Action<bool>? QuestionCountChanged;

    public SelectDialog(Node dialog, QuizSetup setup)
    {
        root = dialog;
        this.setup = setup;
        message = dialog.FindDeep("selectMessage")?.GetComponent<Text>();
    }

    public Node Node => root;

    public void Show() => root.SetActive(true);

    public void Hide() => root.SetActive(false);

    /// <summary>Hides the level buttons and the 10-question button a small playlist cannot fill (by the count before the filter).</summary>
    public void HideByCount(int songTotal)
    {
        if (songTotal > 30) return;
        SetShown("levelButton2", false);
        if (songTotal > 15) return;
        SetShown("levelButton1", false);
        if (songTotal > 9) return;
        SetShown("QNumButton1", false);
    }

    /// <summary>The answer kinds the playlist offers, and the starting choices with the look that marks them.</summary>
    public void ShowStartingChoices(int selectNum)
    {
        SetSelect(selectNum);
        QuizButton(true);
        StartButton(0);
        LevelButton(0);
        SortButton(0);
        QNumButton(false);
    }

    /// <summary>Hides the answer kinds the playlist does not offer.</summary>
    public void SetSelect(int selectNum)
    {
        switch (selectNum)
        {
            case 0: SetShown("startButton1", false); SetShown("startButton2", false); break;
            case 1: SetShown("startButton2", false); break;
            case 2: SetShown("startButton1", false); break;
        }
    }

    public void QuizButton(bool b)
    {
        GameData.isIntroQuiz = b;
        SetInteractable("quizButton0", !b);
        SetInteractable("quizButton1", b);
        MarkChosen("quizButton", "quiztext", b ? 0 : 1);
        ClearMessage();
    }

    public void StartButton(int num)
    {
        if (num < 0 || num > 2) return;
        setup.choicesValue = num;
        MarkChosen("startButton", "startext", num);
        ClearMessage();
    }

    public void LevelButton(int index)
    {
        int max = index switch { 0 => 0, 1 => 1, 2 => 3, _ => -1 };
        if (max < 0) return;
        GameData.diffMax = max;
        MarkChosen("levelButton", "leveltext", index);
        ClearMessage();
    }

    public void SortButton(int index2)
    {
        if (index2 < 0 || index2 > 2) return;
        setup.sortNum = index2;
        MarkChosen("sortButton", "sorttext", index2);
    }

    public void QNumButton(bool b)
    {
        setup.isQNum = b;
        SetInteractable("QNumButton1", !b);
        SetInteractable("QNumButton0", b);
        MarkChosen("QNumButton", "qnumtext", b ? 1 : 0);
        QuestionCountChanged?.Invoke(b);
    }

    /// <summary>Checks the choices before a run starts; shows the reason on the dialog and returns false when it cannot.</summary>
    public bool CanStart() => CanStart(QuizSetup.ChosenBand);

    /// <summary>The same check for the band the mode will play.</summary>
    public bool CanStart(DifficultyBand band)
    {
        var reason = setup.CheckStart(band);
        if (reason == null) return true;
        if (message != null)
        {
            message.Value = reason;
            message.Node.SetActive(true);
        }
        Log.Info("run refused: " + reason.Replace('\n', ' '));
        return false;
    }

    public string MessageText => message?.Value ?? "";

    void ClearMessage()
    {
        if (message != null) message.Value = "";
    }

    void MarkChosen(string buttonPrefix, string labelPrefix, int chosen)
    {
        for (int k = 0; k < 3; k++)
        {
            if (root.FindDeep(buttonPrefix + k)?.GetComponent<Image>() is { } image)
                image.Sprite = k == chosen ? SelectedSprite : UnselectedSprite;
            if (root.FindDeep(labelPrefix + k)?.GetComponent<Text>() is { } label)
                label.Color = k == chosen ? ChosenLabel : UnchosenLabel;
        }
    }

    void SetShown(string name, bool on) => root.FindDeep(name)?.SetActive(on);

    void SetInteractable(string name, bool on)
    {
        if (root.FindDeep(name)?.GetComponent<Button>() is { } b) b.Interactable = on;
    }
}
