/*
 * Checks the training screen's setup dialog: which choices a playlist opens, which songs a choice
 * lets into the run, and when OK refuses to start. A test builds a TrainingHarness around fixture
 * songs, presses choices through Start where it needs a run, lets frames pass, and then reads what
 * the host shows, what GameData holds or what the director's run reports. GameData is static state
 * shared between screens, which the last test uses on purpose.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Training;

public class TrainingSetupTests
{
    /// <summary>
    /// Both sides of each limit are tested: a second level button needs more than 15 songs, a third
    /// more than 30, and the ten-question button at least 10.
    /// </summary>
    [Theory]
    [InlineData(31, 3, true)]
    [InlineData(30, 2, true)]
    [InlineData(16, 2, true)]
    [InlineData(15, 1, true)]
    [InlineData(10, 1, true)]
    [InlineData(9, 1, false)]
    public void Level_buttons_and_ten_questions_hide_by_playlist_size(int songs, int levels, bool ten)
    {
        using var t = new TrainingHarness(SongFixture.Make(songs));
        Assert.Equal(levels, Enumerable.Range(0, 3).Count(i => t.Host.IsShown("levelButton" + i)));
        Assert.Equal(ten, t.Host.IsShown("QNumButton1"));
    }

    [Theory]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(1, new[] { true, true, false })]
    [InlineData(2, new[] { true, false, true })]
    [InlineData(3, new[] { true, true, true })]
    public void Answer_kinds_follow_the_playlist(int selectNum, bool[] shown)
    {
        // The rows read selectNum as two bits: 1 opens startButton1 and 2 opens startButton2,
        // while startButton0 shows even at 0.
        using var t = new TrainingHarness(selectNum: selectNum);
        Assert.Equal(shown, Enumerable.Range(0, 3).Select(i => t.Host.IsShown("startButton" + i)));
    }

    [Theory]
    [InlineData("levelButton0", new[] { 0 })]
    [InlineData("levelButton1", new[] { 0, 1 })]
    [InlineData("levelButton2", new[] { 0, 1, 2, 3 })]
    public void Levels_admit_their_ranks(string level, int[] ranks)
    {
        // Forty songs with rank i % 4 give ten of each rank, so levelButton1, admitting ranks 0
        // and 1, must yield a run of 20.
        using var t = new TrainingHarness(SongFixture.Make(40, rankOf: i => i % 4));
        t.Start(level);
        t.Host.Frames(1);
        Assert.Equal(ranks, GameData.songs.Select(s => s.rank).Distinct().OrderBy(r => r));
        Assert.Equal(40 / 4 * ranks.Length, t.Director.run.songTotal);
    }

    [Theory]
    [InlineData("sortButton1", true)]
    [InlineData("sortButton2", false)]
    public void Date_orders_ask_the_sorted_list_in_order(string sort, bool newestFirst)
    {
        var songs = SongFixture.Make(12);
        // Two songs on one date keep their playlist order.
        songs[5].date = songs[6].date;
        var shuffled = songs.OrderBy(s => (s.id * 7) % 12).ToList();
        using var t = new TrainingHarness(shuffled);
        t.Start(sort);
        t.Host.Frames(1);
        var dates = GameData.songs.Select(s => s.date).ToList();
        Assert.Equal(newestFirst ? dates.OrderByDescending(d => d) : dates.OrderBy(d => d), dates);
        Assert.Equal(Enumerable.Range(0, 12), GameData.songIndex);
        // Comparing dates alone cannot see two equal dates swapped, so the tied pair is found by
        // id and must stand in the same order as in the shuffled playlist.
        int i5 = GameData.songs.FindIndex(s => s.id == songs[5].id), i6 = GameData.songs.FindIndex(s => s.id == songs[6].id);
        Assert.Equal(shuffled.IndexOf(songs[5]) < shuffled.IndexOf(songs[6]), i5 < i6);
        t.WaitListening();
        Assert.Same(GameData.songs[0], t.Director.run.CurrentSong);
    }

    [Theory]
    // Three artists cannot fill four answers.
    [InlineData("startButton1", "答えが4種類そろいません")]
    // Only rank-3 songs: the easy level has nothing to ask.
    [InlineData("levelButton0", "このレベルの曲がありません")]
    public void Ok_refuses_a_pool_that_cannot_fill_four_answers(string choice, string message)
    {
        // Rank 3 is used only for the levelButton0 row; the other row keeps rank 0, so its refusal
        // comes from the three artists and not from an empty level.
        var songs = SongFixture.Make(40, artist: i => "歌手" + (i % 3), rankOf: i => choice == "levelButton0" ? 3 : 0);
        using var t = new TrainingHarness(songs, selectNum: 3);
        t.Start(choice);
        t.Host.Frames(10);
        Assert.True(t.Host.IsShown("selectDialog"));
        Assert.Contains(message, t.Host.Text("selectMessage"));
        Assert.Null(t.Director.countThree);
        // Another choice that works starts the run.
        t.Start("startButton0", "levelButton2");
        Assert.False(t.Host.IsShown("selectDialog"));
    }

    [Fact]
    public void A_broken_song_file_is_refused_with_a_message_not_a_crash()
    {
        using var t = new TrainingHarness();
        var root = ((FileResourceStore)t.Host.App.Platform.Resources).Root;
        System.IO.File.WriteAllText(System.IO.Path.Combine(root, "json", "songs_" + TrainingHarness.PlaylistId + ".json"), "{ \"songs\": [ {\"id\": 1, ");
        // The scene is loaded again after the file is cut off in mid-array, so that this load
        // meets the broken JSON.
        t.Host.LoadScene(TrainingDirector.SceneName);
        t.Start();
        Assert.True(t.Host.IsShown("selectDialog"));
        Assert.Contains("曲データを読み込めませんでした", t.Host.Text("selectMessage"));
    }

    [Fact]
    public void The_start_check_takes_the_band_the_mode_plays_not_what_another_screen_left()
    {
        // Only hard songs: the training's own level 0 cannot start, a class band of every rank can.
        using var t = new TrainingHarness(SongFixture.Make(12, rank: 3));
        GameData.diffMax = 3; // left behind by some other screen
        // CheckStart returns a refusal, or null when the run can start. Had it read the leftover
        // diffMax of 3, the rank-3 songs would have passed here.
        Assert.NotNull(t.Director.run.CheckStart(new DifficultyBand(0, 0)));
        Assert.Null(t.Director.run.CheckStart(DifficultyBand.ForClass(20)));
        Assert.Equal(new DifficultyBand(0, 3), DifficultyBand.ForClass(20));
    }
}
