using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The shape every list of the find and library screens shares: a container (<see cref="content_"/>), an item
/// template, and <see cref="isRunning"/> while shown. A list sits on its scroll view; it builds itself when shown
/// and destroys its items when hidden, and makes only the rows in view so a long list stays cheap.
/// </summary>
public abstract class BrowseList : Component
{
    /// <summary>Height of one row and the gap under it, in canvas units.</summary>
    public const float RowHeight = 170, RowGap = 14;

    public Node content_ = null!;
    public Node template = null!;
    public bool isRunning;
    /// <summary>The running build routine.</summary>
    public RoutineHandle? updateListView;

    protected readonly RowList list = new();
    ScrollView? view;

    /// <summary>The rows (made or not yet made) and the ones made so far.</summary>
    public RowList Rows => list;

    protected override void Awake() => view = Node.GetComponent<ScrollView>();

    protected override void OnEnable()
    {
        if (content_ != null && template != null) Show();
    }

    protected override void Start()
    {
        // A list that was shown before its layout had wired it builds now.
        if (!isRunning) Show();
    }

    protected override void OnDisable()
    {
        isRunning = false;
        StopRoutine(updateListView);
        updateListView = null;
        list.Clear();
    }

    /// <summary>Empties the list and builds it again.</summary>
    public void Reload()
    {
        OnDisable();
        if (IsActiveAndEnabled) Show();
    }

    void Show()
    {
        if (content_ == null || template == null)
        {
            Log.Error(GetType().Name + " on " + Node.Path + " has no container or item template");
            return;
        }
        isRunning = true;
        list.Container = content_;
        list.Template = template;
        updateListView = StartRoutine(UpdateListView());
    }

    /// <summary>Builds the list; the first step runs as the list is shown.</summary>
    protected abstract IEnumerator UpdateListView();

    /// <summary>Lists <paramref name="items"/>: row i is named <paramref name="prefix"/> + i, filled and tapped as given.</summary>
    protected void Add<T>(IReadOnlyList<T> items, string prefix, Action<Node, T> fill, Action<T> tapped)
    {
        if (view == null)
        {
            Log.Error(GetType().Name + " on " + Node.Path + " is not on a scroll view");
            return;
        }
        list.FillInView(view, items.Count, i => prefix + i, (row, i) =>
        {
            var item = items[i];
            fill(row, item);
            OnItem(row);
            row.GetComponent<Button>()?.AddListener(() => tapped(item));
        }, RowHeight, RowGap);
    }

    /// <summary>Told about each row as it is made (the search lists keep the last one).</summary>
    protected virtual void OnItem(Node row) { }

    public static void SongRow(Node row, Songs s)
    {
        RowList.SetText(row, "TrackName", s.trackName ?? "");
        RowList.SetText(row, "ArtistName", s.artistName ?? "");
        RowList.SetText(row, "TieupName", s.tieupName ?? "");
    }

    public static void PlaylistRow(Node row, Playlists p) => RowList.SetText(row, "Title", p.title ?? "");

    /// <summary>Opens the preview of <paramref name="s"/> on the screen's director.</summary>
    public static void Preview(ISongPreview? screen, Songs s)
        => screen?.SetUp(s.id, s.trackName ?? "", s.artistName ?? "", s.songWriter ?? "", s.release ?? "", s.tieupName ?? "");
}
