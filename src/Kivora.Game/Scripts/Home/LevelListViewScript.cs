using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The class list of the home screen: one row per class of the ladder, built each time the list is shown.
/// Rows above the highest selectable class are locked; passed classes carry the "合格" mark.
/// </summary>
public sealed class LevelListViewScript : Component
{
    public const int ClassCount = 21;
    public const string LockedSprite = "images/bn_class_un";
    public const string RowSpritePrefix = "images/bn_class_";

    /// <summary>The list's container (the scroll view's content).</summary>
    public Node container = null!;
    /// <summary>The row template: an Image with a Button and a hidden child "OkImage".</summary>
    public Node template = null!;
    public Node? item;
    public Button? button;
    /// <summary>The highest class that can be chosen.</summary>
    public int classNum;

    readonly RowList list = new();

    public bool isRunning => list.IsFilling;

    protected override void OnEnable()
    {
        list.Container = container;
        list.Template = template;
        var scroll = Node.GetComponent<ScrollView>();
        float position = 1;
        list.Fill(this, () => ClassCount, k => $"DoSomething({k})", FillRow, onePerFrame: false,
                  before: Prepare(),
                  // The screen may already have asked for a position; keep it once the rows exist.
                  after: () => { if (scroll != null) scroll.VerticalNormalizedPosition = position; });

        IEnumerator Prepare()
        {
            yield return Wait.Frame;
            if (GameData.isTrial > 0) classNum = GameData.myClass + 1;
            position = scroll?.VerticalNormalizedPosition ?? 1;
        }
    }

    protected override void OnDisable() => list.Clear();

    void FillRow(Node row, int k)
    {
        item = row;
        button = row.GetComponent<Button>()!;
        var picture = row.GetComponent<Image>()!;
        var passed = row.Find("OkImage");
        if (k > classNum)
        {
            picture.Sprite = LockedSprite;
            button.Interactable = false;
            passed?.SetActive(false);
        }
        else
        {
            picture.Sprite = RowSpritePrefix + k;
            passed?.SetActive(k < classNum);
            int code = k;
            button.AddListener(() => DoSomething(code));
        }
    }

    /// <summary>A class row was pressed: examine that class.</summary>
    public void DoSomething(int index)
    {
        GameData.classCode = index;
        Scenes.FindComponent<HomeDirector>()?.ClassButton();
    }
}
