using System.Globalization;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>What the find screen's search and new-arrival lists add to a list: the status line and the count.</summary>
public abstract class SearchList : BrowseList
{
    public const string Loading = "読み込み中...";
    public const string NotFound = "検索結果：見つかりませんでした";

    /// <summary>The status line above the list.</summary>
    public Text loadingText_ = null!;
    /// <summary>Items added so far.</summary>
    public int count;
    /// <summary>The last item made, and its button.</summary>
    public Node? item;
    public Button? button;

    protected void Status(string s)
    {
        if (loadingText_ != null) loadingText_.Value = s;
    }

    protected static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    protected override void OnItem(Node row)
    {
        item = row;
        button = row.GetComponent<Button>();
    }

    protected static FindDirector? Find => Scenes.FindComponent<FindDirector>();
}
