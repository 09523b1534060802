/*
 * Drives the find screen by switching five panels on and off and retitling the header to match.
 * Category buttons, tabs and the search box open panels, and BackButton closes them from the
 * innermost level outwards. The flags isPlaylistSongs, isPreview and issongs, together with
 * GameData.isSearch, record what is open and decide what a press does. Lists build when they are
 * enabled, so the GameData values they read must be written before their panel is shown.
 */
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The find screen: 27 category buttons, the search box with playlist and song results, new arrivals, a playlist's
/// songs and the song preview. Its back button goes back one level at a time.
/// </summary>
public sealed class FindDirector : BrowseDirector
{
    public const string SceneName = "FindScene";
    public const string ObjectName = nameof(FindDirector);
    public const string SearchHeader = "検索";

    /// <summary>
    /// True while panel 4, the playlist's songs, is open; it also decides the header once a preview
    /// closes.
    /// </summary>
    public bool isPlaylistSongs;
    public bool isPreview;
    /// <summary>
    /// The selected tab: false for playlists, true for songs. Going back leaves it unchanged.
    /// </summary>
    public bool issongs;
    public string categoryTitle = SearchHeader;

    Node backButton = null!, searchTabImage0 = null!, searchTabImage1 = null!;
    Node searchScrollView = null!, searchSongsScrollView = null!;
    /// <summary>
    /// 0 holds playlist results, 1 a category's playlists, 2 song results, 3 the songs tab without
    /// a search, 4 a playlist's songs.
    /// </summary>
    readonly Node[] panels = new Node[5];

    Node PlaylistBgImage(int i) => panels[i];

    protected override void Start()
    {
        backButton = PreviewControls.Find("backButton");
        searchTabImage0 = PreviewControls.Find("searchTabImage0");
        searchTabImage1 = PreviewControls.Find("searchTabImage1");
        searchScrollView = PreviewControls.Find("searchScrollView");
        searchSongsScrollView = PreviewControls.Find("searchSongsScrollView");
        for (int i = 0; i < panels.Length; i++) panels[i] = PreviewControls.Find("PlaylistBgImage" + i);
        // The base Update calls preview.Tick without a null check, so the preview has to be bound
        // here in Start.
        BindPreview();

        issongs = false;
        isPlaylistSongs = false;
        isPreview = false;
        // GameData is static, so a search flag left from an earlier visit would otherwise make the
        // tabs show results.
        GameData.isSearch = false;
        BrowseCatalogue.Load();
    }

    // ---- categories ----

    public void CategoryButton(int num)
    {
        backButton.SetActive(true);
        // A number outside the table opens no panel; the header just repeats the last category
        // title.
        if (num < 0 || num >= CategoryButtons.All.Count)
        {
            playlistTitle.Value = categoryTitle;
            return;
        }
        var entry = CategoryButtons.All[num];
        if (entry.IsPlaylist)
        {
            // Set before PlaylistSongs shows its panel, because ListSongs loads
            // GameData.playlistId in the first step of its build.
            GameData.playlistId = entry.Value;
            GameData.playlistTitle = entry.Header;
            categoryTitle = entry.Header;
            GameData.selectNum = entry.SelectNum;
            PlaylistSongs();
        }
        else
        {
            categoryTitle = entry.Header;
            GameData.categoryNum = entry.Value;
            PlaylistBgImage(1).SetActive(true);
        }
        playlistTitle.Value = categoryTitle;
    }

    public void PlaylistSongs()
    {
        isPlaylistSongs = true;
        playlistTitle.Value = GameData.playlistTitle;
        PlaylistBgImage(4).SetActive(true);
    }

    // ---- tabs and search ----

    public void PlaylistsButton()
    {
        issongs = false;
        Highlight();
        if (!GameData.isSearch)
        {
            // With no search there are no results to show, so hiding the panel SongsButton opened
            // is enough.
            PlaylistBgImage(3).SetActive(false);
            return;
        }
        ShowOnly(0, 1, 2, 3);
        Rebuild(searchScrollView);
    }

    public void SongsButton()
    {
        issongs = true;
        Highlight();
        if (GameData.isSearch)
        {
            ShowOnly(2, 0, 1, 3);
            Rebuild(searchSongsScrollView);
        }
        else ShowOnly(3, 0, 1, 2);
    }

    /// <summary>A non-empty word was entered: the selected tab's results are built for it.</summary>
    public void SearchBox()
    {
        // The results would open under a playlist's songs and the search would seem to do nothing.
        if (isPlaylistSongs)
        {
            isPlaylistSongs = false;
            PlaylistBgImage(4).SetActive(false);
        }
        backButton.SetActive(true);
        GameData.isSearch = true;
        if (issongs)
        {
            ShowOnly(2, 0, 1);
            Rebuild(searchSongsScrollView);
        }
        else
        {
            ShowOnly(0, 1, 2);
            Rebuild(searchScrollView);
        }
        PlaylistBgImage(3).SetActive(false);
        // Runs after isPlaylistSongs is cleared, so the header ends as the search title and not
        // the old playlist's; it also stops a preview that is still playing.
        PreviewDialog(false);
    }

    void Highlight()
    {
        searchTabImage0.SetActive(!issongs);
        searchTabImage1.SetActive(issongs);
    }

    /// <summary>
    /// Panels not named keep their state: SearchBox leaves 3 to its own later line, and no caller
    /// passes 4, so switching tabs does not close a playlist's songs.
    /// </summary>
    void ShowOnly(int shown, params int[] hidden)
    {
        PlaylistBgImage(shown).SetActive(true);
        foreach (int i in hidden) PlaylistBgImage(i).SetActive(false);
    }

    /// <summary>
    /// Disabling clears a BrowseList's rows and enabling starts a new build; enabling an already
    /// active list would leave the old results.
    /// </summary>
    static void Rebuild(Node list)
    {
        list.SetActive(false);
        list.SetActive(true);
    }

    // ---- back, play, tabs ----

    public void BackButton()
    {
        // With a preview over a playlist's songs over a category, three presses close the preview,
        // then panel 4, then panels 0 to 2.
        if (isPlaylistSongs)
        {
            if (isPreview)
            {
                playlistTitle.Value = categoryTitle;
                PreviewDialog(false);
                return;
            }
            isPlaylistSongs = false;
            playlistTitle.Value = GameData.playlistTitle;
            PlaylistBgImage(4).SetActive(false);
            return;
        }
        if (isPreview)
        {
            playlistTitle.Value = categoryTitle;
            PreviewDialog(false);
            return;
        }
        playlistTitle.Value = SearchHeader;
        GameData.isSearch = false;
        for (int i = 0; i < 3; i++) PlaylistBgImage(i).SetActive(false);
        backButton.SetActive(false);
        // The songs tab stays selected after the search ends, so its panel without a search
        // returns.
        if (issongs) PlaylistBgImage(3).SetActive(true);
    }

    // ---- preview ----

    public override void PreviewDialog(bool b)
    {
        if (b)
        {
            isPreview = true;
            preview.Controls.previewDialog.SetActive(true);
            playlistTitle.Value = PreviewPlayer.Header;
            return;
        }
        isPreview = false;
        // SearchBox also calls this with no preview open, hence the check before stopping.
        if (preview.isPlay || preview.isStart) preview.SetStop();
        playlistTitle.Value = isPlaylistSongs ? GameData.playlistTitle : SearchHeader;
        preview.Close();
    }

    /// <summary>The star; unlike the library, no list here shows the favourites, so nothing rebuilds.</summary>
    public override void SetFavorite() => preview.SetFavorite();
}
