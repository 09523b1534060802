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

    public RoutineHandle? updateListView;
    public bool isRunning;
    /// <summary>The list's container (the scroll view's content).</summary>
    public Node container = null!;
    /// <summary>The row template: an Image with a Button and a hidden child "OkImage".</summary>
    public Node template = null!;
    public Node? item;
    public Button? button;
    /// <summary>The highest class that can be chosen.</summary>
    public int classNum;

    readonly List<Node> rows = new();

    protected override void OnEnable()
    {
        isRunning = true;
        updateListView = StartRoutine(UpdateListView());
    }

    protected override void OnDisable()
    {
        if (!isRunning) return;
        StopRoutine(updateListView);
        isRunning = false;
        foreach (var row in rows) row.Destroy();
        rows.Clear();
    }

    IEnumerator UpdateListView()
    {
        yield return Wait.Frame;
        if (GameData.isTrial > 0) classNum = GameData.myClass + 1;
        var scroll = Node.GetComponent<ScrollView>();
        // The screen may already have asked for a position; keep it once the rows exist.
        float position = scroll?.VerticalNormalizedPosition ?? 1;
        for (int k = 0; k < ClassCount; k++)
        {
            item = template.Clone(container);
            item.Name = $"DoSomething({k})";
            item.SetActive(true);
            rows.Add(item);
            button = item.GetComponent<Button>()!;
            var picture = item.GetComponent<Image>()!;
            var passed = item.Find("OkImage");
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
        if (scroll != null) scroll.VerticalNormalizedPosition = position;
    }

    /// <summary>A class row was pressed: examine that class.</summary>
    public void DoSomething(int index)
    {
        GameData.classCode = index;
        Scenes.FindComponent<HomeDirector>()?.ClassButton();
    }
}
