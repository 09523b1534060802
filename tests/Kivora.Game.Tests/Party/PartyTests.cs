/*
 * Plays the party screen on a headless host, through the same buttons and keys a quiz master uses,
 * with eight songs and silent clips served from memory. The constructor writes the playlist, sets
 * the static settings and game data, serves the clips and only then loads the scene, which starts
 * from that state. Tests then click or press keys, advance the host's clock and read the texts and
 * the director's fields.
 */
using Kivora.Engine;
using Kivora.Game.Tests.Training;
using Kivora.Testing;

namespace Kivora.Game.Tests.Party;

public sealed class PartyTests : IDisposable
{
    const int PlaylistId = 900004;
    readonly SongFixture fixture = new();
    readonly HeadlessHost host;
    /// <summary>
    /// Songs 0 to 3 have rank 0 and songs 4 to 7 rank 3, so the lowest level keeps four songs and
    /// the highest keeps all eight.
    /// </summary>
    readonly List<Songs> songs = SongFixture.Make(8, rankOf: i => i < 4 ? 0 : 3);

    public PartyTests()
    {
        fixture.WritePlaylist(PlaylistId, songs);
        host = new HeadlessHost(fixture.Root);
        GameSettings.Current = new GameSettings { ClipHostAddress = TrainingHarness.ClipHost, AdsMode = "off" };
        AdsSdk.Current = new NoAdsSdk();
        GameData.playlistId = PlaylistId;
        GameData.playlistTitle = "パーティー用";
        foreach (var s in songs)
        {
            // Clips last thirty seconds, well past the ten-second limit, so a stop at ten seconds
            // comes from the limit and not from the end of the clip.
            host.Web.Serve(ClipAddress.Intro(TrainingHarness.ClipHost, s.id), SilentMp3.Of(30));
            host.Web.Serve(ClipAddress.Chorus(TrainingHarness.ClipHost, s.id), SilentMp3.Of(30));
        }
        host.Register(PartyDirector.SceneName, new PartySceneLayout().Build);
        host.Register("HomeScene", _ => new Node("HomeStub"));
        host.LoadScene(PartyDirector.SceneName);
    }

    /// <summary>
    /// Looked up anew on each use, so it finds the director of the scene as it is now.
    /// </summary>
    PartyDirector Director => host.Find(PartyControls.ObjectName)!.GetComponent<PartyDirector>()!;

    /// <summary>
    /// The settings are static and would carry over into later tests, so they are put back to
    /// defaults. The host goes before the fixture whose folder it was built on.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        GameSettings.Current = new GameSettings();
        fixture.Dispose();
    }

    [Fact]
    public void With_no_band_chosen_yet_it_starts_on_every_level_and_wraps_at_both_ends()
    {
        Assert.Equal(8, Director.songTotal);
        Assert.Equal("1曲目", host.Text(PartyControls.NumText));
        host.Click(PartyControls.PreviousButton);
        Assert.Equal("8曲目", host.Text(PartyControls.NumText));
        host.Click(PartyControls.NextButton);
        Assert.Equal("1曲目", host.Text(PartyControls.NumText));
        // songNum holds indexes into songList; entry 0 points to the song on show.
        var shown = Director.songList[Director.songNum[0]];
        Assert.Equal(shown.trackName, host.Text(PartyControls.TrackNameText));
    }

    [Fact]
    public void Ten_seconds_of_playing_stop_by_themselves_and_paused_time_does_not_count()
    {
        host.Click(PartyControls.IntroPlayButton);
        host.RunUntil(() => Director.isStart, 5, "the intro to play");
        Assert.False(host.IsShown(PartyControls.IntroPlayButton));
        Assert.False(host.Find(PartyControls.SbtroPlayButton)!.GetComponent<Button>()!.Interactable);
        string url = ClipAddress.Intro(TrainingHarness.ClipHost, Director.songList[Director.songNum[0]].id);
        host.Advance(4);
        host.Click(PartyControls.IntroStopButton);
        double paused = Director.timerScript.Elapsed;
        // Twenty seconds is twice the limit, so if paused time counted, the reading would change
        // here.
        host.Advance(20);
        Assert.Equal(paused, Director.timerScript.Elapsed, 6);
        // Play again: the same clip resumes, nothing fetched anew.
        host.Click(PartyControls.IntroPlayButton);
        Assert.Equal(1, host.Web.CountRequests(url));
        // About four seconds were used before the pause, so about six remain and eight are enough.
        // A clock that started again from zero would need ten and miss this limit.
        host.RunUntil(() => !Director.isStart, 8, "the ten-second limit");
        Assert.InRange(host.Clock.Now, 0, 40);
        // Reaching the limit leaves the same song on show, with the clock back at zero, the play
        // button visible again and the audio holder gone.
        Assert.Equal("1曲目", host.Text(PartyControls.NumText));
        Assert.Equal("0.00", host.Text(PartyControls.Timer));
        Assert.True(host.IsShown(PartyControls.IntroPlayButton));
        Assert.Null(host.Find(QuizClipPlayer.HolderName));
    }

    [Fact]
    public void A_lower_level_leaves_songs_out_and_a_higher_one_brings_them_back()
    {
        host.Click("levelButton0");
        Assert.Equal(4, Director.songTotal);
        Assert.All(Director.songList, s => Assert.Equal(0, s.rank));
        host.Click("levelButton2");
        Assert.Equal(8, Director.songTotal);
    }

    [Fact]
    public void Sorting_shows_the_first_song_of_the_new_order_and_the_list_follows_it()
    {
        host.Click("sortButton1");
        // The expected order is worked out from the test's own list, independently of the
        // director's sorting.
        var newest = songs.OrderByDescending(s => s.date).First();
        Assert.Equal("1曲目", host.Text(PartyControls.NumText));
        Assert.Equal(newest.trackName, host.Text(PartyControls.TrackNameText));
        host.Click(PartyControls.ListButton);
        host.Frames(12);
        var list = host.Find(PartyControls.ScrollView)!.GetComponent<PartyListViewScript>()!;
        Assert.Equal(8, list.Rows.Count);
        Assert.Equal(newest.trackName, list.Rows[0].FindDeep("TrackName")!.GetComponent<Text>()!.Value);
        // A row jumps to its song and closes the list.
        host.Click("SelectMusic(3)");
        Assert.False(host.IsShown(PartyControls.ScrollViewDialog));
        // Row names count from 0 and the shown number from 1, so SelectMusic(3) leads to the
        // fourth song.
        Assert.Equal("4曲目", host.Text(PartyControls.NumText));
        Assert.Equal(songs.OrderByDescending(s => s.date).ElementAt(3).trackName, host.Text(PartyControls.TrackNameText));
    }

    [Fact]
    public void A_level_with_no_song_tells_the_master_instead_of_an_empty_panel()
    {
        using var fixture2 = new SongFixture();
        fixture2.WritePlaylist(PlaylistId, SongFixture.Make(5, rank: 3));
        using var h = new HeadlessHost(fixture2.Root);
        // The static game data is set before the second scene loads. With a band marked as chosen
        // and a ceiling of 0, all five songs of rank 3 are filtered out at the start.
        GameData.playlistId = PlaylistId;
        GameData.isBandSet = true;
        GameData.diffMax = 0;
        h.Register(PartyDirector.SceneName, new PartySceneLayout().Build);
        h.LoadScene(PartyDirector.SceneName);
        Assert.Equal(PartyDirector.NoSongs, h.Text(PartyControls.EmptyText));
        Assert.False(h.Find(PartyControls.IntroPlayButton)!.GetComponent<Button>()!.Interactable);
        // The higher level lets rank 3 in again, so the message goes and the first song appears.
        h.Click("levelButton2");
        Assert.False(h.IsShown(PartyControls.EmptyText));
        Assert.Equal("1曲目", h.Text(PartyControls.NumText));
    }

    [Fact]
    public void The_quiz_masters_keys_play_stop_move_and_sound()
    {
        host.Key(PartyControls.PlayChorus);
        host.RunUntil(() => Director.isStart, 5, "the chorus");
        Assert.False(Director.isIntro);
        host.Key(PartyControls.StopOrResume);
        // One key does both jobs: isTimer is true while the clip is halted and false once it runs
        // again.
        Assert.True(Director.isTimer);
        host.Key(PartyControls.StopOrResume);
        Assert.False(Director.isTimer);
        host.Key(PartyControls.Next);
        // Moving on while a clip plays also stops it, so the next song does not start by itself.
        Assert.False(Director.isStart);
        Assert.Equal("2曲目", host.Text(PartyControls.NumText));
        host.Key(PartyControls.Correct);
        // The answer sound is recognised by its clip, which is that of the director's first
        // source.
        Assert.Contains(host.Audio.Playing, v => v.Clip == Director.sources[0].Clip);
    }

    [Fact]
    public void The_next_songs_clips_come_while_the_current_one_plays_so_next_starts_at_once()
    {
        host.Click(PartyControls.IntroPlayButton);
        host.RunUntil(() => Director.isStart, 5, "the intro");
        // Entry 1 of songNum points to the song after the one on show.
        var next = Director.songList[Director.songNum[1]];
        string nextIntro = ClipAddress.Intro(TrainingHarness.ClipHost, next.id);
        host.RunUntil(() => host.Web.CountRequests(nextIntro) == 1, 2, "the prefetch");
        // The request is only counted so far; these frames give the clip time to arrive before it
        // is needed.
        host.Frames(3);
        host.Click(PartyControls.NextButton);
        host.Click(PartyControls.IntroPlayButton);
        host.Frames(2);
        Assert.True(Director.isStart);
        // Still one request, so the intro that started within two frames came from the prefetch
        // and not from a new fetch.
        Assert.Equal(1, host.Web.CountRequests(nextIntro));
    }
}
