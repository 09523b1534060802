/*
 * Checks what surrounds the questions of a battle: the layout of the two halves, the select
 * dialog, the favourite star and the ways to leave. Each test builds its own BattleHarness, and
 * those that need a running round call Start and WaitListening first. Scene changes are followed
 * through the host's active scene name, with a frame run after the input so that the change can
 * take effect.
 */
using System.Numerics;
using Kivora.Engine;
using Kivora.Game.Tests.Training;

namespace Kivora.Game.Tests.Battle;

/// <summary>The battle screen around its questions: the two halves, the select dialog, the star and the ways out.</summary>
public class BattleScreenTests
{
    [Fact]
    public void Blues_half_is_turned_for_the_player_across_and_each_half_shows_its_keys()
    {
        using var b = new BattleHarness();
        Assert.Contains("左Shift", b.Host.Text("rKeyHint"));
        Assert.Contains("Q W E R", b.Host.Text("rKeyHint"));
        Assert.Contains("右Shift", b.Host.Text("bKeyHint"));
        Assert.Equal(new[] { "U", "I", "O", "P" }, Enumerable.Range(1, 4).Select(k => b.Host.Text("bAnswerKey" + k)));

        var blueDon = b.Host.Find("bDonButton")!.Rect;
        // Screen Y grows downwards, so a small Y puts blue's buzzer in the upper part, in front of
        // the player across.
        Assert.True(blueDon.WorldCenter.Y < 900);
        // Its own top-left corner lands at the bottom-right on the screen.
        var corner = Vector2.Transform(Vector2.Zero, blueDon.LocalToWorld);
        // A half turn about the centre sends the local point (0, 0) from above left to below
        // right, so both coordinates must exceed the centre's.
        Assert.True(corner.X > blueDon.WorldCenter.X && corner.Y > blueDon.WorldCenter.Y);

        // The far ready picture rests upside down on the screen, not turned twice.
        b.Start();
        b.WaitListening(0);
        var ready = b.Host.Find("bReadyDon")!;
        Assert.NotNull(ready.GetComponent<Scale2Script>());
        var m = ready.Rect.LocalToWorld;
        // Both diagonal entries are negative after a half turn. A second half turn would make them
        // positive again, and a mirror image would flip only one of them.
        Assert.True(m.M11 < 0 && m.M22 < 0, $"blue's ready picture is not upside down: {m}");
    }

    /// <summary>
    /// The limits belong to the hiding side: exactly 30 songs already hide levelButton2 and exactly
    /// 9 hide QNumButton1. The sort buttons are in no row's hidden list, so they must show at every
    /// size.
    /// </summary>
    [Theory]
    [InlineData(40, new string[0])]
    [InlineData(30, new[] { "levelButton2" })]
    [InlineData(12, new[] { "levelButton2", "levelButton1" })]
    [InlineData(9, new[] { "levelButton2", "levelButton1", "QNumButton1" })]
    public void The_select_dialog_hides_what_a_small_playlist_cannot_fill(int songs, string[] hidden)
    {
        using var b = new BattleHarness(SongFixture.Make(songs));
        foreach (var name in new[] { "levelButton1", "levelButton2", "QNumButton1", "sortButton1", "sortButton2" })
            Assert.Equal(!hidden.Contains(name), b.Host.IsShown(name));
    }

    [Fact]
    public void A_level_with_no_songs_is_refused_on_the_dialog_and_a_wider_level_plays_its_songs()
    {
        // Every song has rank 1, so the level chosen by default finds none, while 40 songs are
        // enough to keep the wider level buttons visible.
        using var b = new BattleHarness(SongFixture.Make(40, rank: 1));
        b.Start();
        Assert.True(b.Host.IsShown("selectDialog"));
        Assert.Equal(RoundState.NotStarted, b.Round.State);
        Assert.Contains("このレベルの曲がありません", b.Host.Text("selectMessage"));

        // The refusal left the dialog open, so the same battle can be started again with another
        // level.
        b.Start("levelButton1");
        Assert.False(b.Host.IsShown("selectDialog"));
        Assert.False(b.Host.IsShown(BattleControls.TabImage));
        Assert.False(b.Host.IsShown(BattleControls.BackButton));
        b.WaitListening(0);
        Assert.Equal(40, b.Round.run.songTotal);
    }

    [Fact]
    public void The_star_adds_and_removes_the_playlist_from_the_favourites()
    {
        // The favourites are stored before the scene loads, so the star must come up already lit.
        using var b = new BattleHarness(prefs: new MemoryPrefsStorage(new[]
        {
            KeyValuePair.Create(FavoriteToggle.PlaylistKey, PrefValue.Of("{\"favoriteList\":[" + BattleHarness.PlaylistId + "]}")),
        }));
        Assert.Equal(FavoriteToggle.OnSprite, b.Sprite(BattleControls.FavoButton));

        b.Host.Click(BattleControls.FavoButton);
        Assert.Equal(FavoriteToggle.OffSprite, b.Sprite(BattleControls.FavoButton));
        // Removing the only favourite deletes the key itself instead of leaving an empty list
        // behind.
        Assert.False(Prefs.HasKey(FavoriteToggle.PlaylistKey));

        b.Host.Click(BattleControls.FavoButton);
        Assert.Equal(FavoriteToggle.OnSprite, b.Sprite(BattleControls.FavoButton));
        Assert.Equal(new[] { BattleHarness.PlaylistId }, FavoriteToggle.Read(FavoriteToggle.PlaylistKey));
    }

    [Fact]
    public void The_back_key_starts_a_new_battle_and_going_to_the_background_goes_home()
    {
        using var b = new BattleHarness();
        b.Start();
        b.WaitListening(0);
        // Kept so that the director found after the key press can be shown to be another object,
        // meaning the scene was rebuilt and not just reset.
        var before = b.Director;

        b.Host.Key(Key.Escape);
        b.Host.Frames(1);
        Assert.Equal(BattleDirector.SceneName, b.Host.ActiveSceneName);
        Assert.NotSame(before, b.Director);
        Assert.True(b.Host.IsShown("selectDialog"));
        Assert.DoesNotContain(b.Host.Audio.Playing, v => v.Clip?.Name.Contains("songs_") == true);

        b.Start();
        b.WaitListening(0);
        // Going to the background is tested from a running question in the new battle, after the
        // dialog has been passed once more.
        b.Host.Pause(true);
        b.Host.Frames(1);
        Assert.Equal("HomeScene", b.Host.ActiveSceneName);
    }

    [Fact]
    public void Cancel_at_the_reveal_goes_home()
    {
        using var b = new BattleHarness();
        b.Start();
        b.WaitListening(0);
        // The button is hidden while the buzzers are open and appears within 2 seconds of a right
        // answer, so leaving this way has to wait for the reveal.
        Assert.False(b.Host.IsShown(BattleControls.CancelButton));
        b.Buzz(b.Red, 0.5);
        b.Pick(b.Red, true);
        b.Host.RunUntil(() => b.Host.IsShown(BattleControls.CancelButton), 2, "the cancel button");

        b.Host.Click(BattleControls.CancelButton);
        b.Host.Frames(1);
        Assert.Equal("HomeScene", b.Host.ActiveSceneName);
    }
}
