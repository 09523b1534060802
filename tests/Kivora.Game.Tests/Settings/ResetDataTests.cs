/*
 * Seeds a store with every kind of entry the test cares about, runs the settings screen's reset
 * through its dialog, and then inspects what was written back. The dialog is opened twice: the
 * first pass cancels and must leave the store whole, the second confirms. After that the saved
 * keys, two of the saved values and the static GameData fields are compared with what a reset
 * should leave.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Settings;

public class ResetDataTests
{
    /// <summary>
    /// Fourteen entries. The first seven, from Init to the fullscreen flag, must survive a reset;
    /// the other seven are play records, favourites and the selected playlist, and must go.
    /// </summary>
    static readonly (string Key, PrefValue Value)[] Stored =
    {
        ("Init", PrefValue.Of(1)),
        ("userId", PrefValue.Of("account-1")),
        ("nickname", PrefValue.Of("ドン太郎")),
        (BackendHandler.AccountIdKey, PrefValue.Of("account-1")),
        (BackendHandler.SecretKey, PrefValue.Of("s3cret-s3cret-s3cret-s3cret-s3cret")),
        (PlayerSettings.MusicVolumeKey, PrefValue.Of(0.4f)),
        (PlayerSettings.FullscreenKey, PrefValue.Of(1)),
        ("PlaylistClass_100000", PrefValue.Of(5)),
        ("PlaylistTrial_100000", PrefValue.Of(1)),
        ("Time30Best_100000", PrefValue.Of(14)),
        ("Comp30Best_100000", PrefValue.Of(37.5f)),
        ("100000_s", PrefValue.Of("{\"SongCnt\":3}")),
        ("favorite", PrefValue.Of("{\"favoriteList\":[100000]}")),
        ("PlaylistId", PrefValue.Of(100123)),
    };

    [Fact]
    public void Reset_asks_first_then_clears_the_records_and_keeps_terms_account_and_settings()
    {
        using var s = SettingScreen.Start(Stored);
        s.ClickInList("ResetDialog(true)");
        Assert.True(s.IsShown("resetDialog"));
        s.Click("ResetDialog(false)");
        Assert.Equal(Stored.Length, s.Host.PrefsStorage.Load().Count);

        s.ClickInList("ResetDialog(true)");
        s.Click("ResetData");
        Assert.False(s.IsShown("resetDialog"));
        Assert.Equal(SettingDirector.ResetDoneNotice, s.Text(NoticeToast.NodeName + "/Message"));

        // Both sides are sorted, so only the set of keys matters. An extra key fails the
        // comparison as surely as a missing one.
        var saved = s.Host.PrefsStorage.Saved;
        Assert.Equal(new[] { "Init", "userId", "nickname", BackendHandler.AccountIdKey, BackendHandler.SecretKey,
                             PlayerSettings.MusicVolumeKey, PlayerSettings.FullscreenKey }.OrderBy(k => k),
                     saved.Keys.OrderBy(k => k));
        Assert.Equal("s3cret-s3cret-s3cret-s3cret-s3cret", saved[BackendHandler.SecretKey].String);
        Assert.Equal(0.4f, saved[PlayerSettings.MusicVolumeKey].Float);
        // The in-memory state must be reset too, since GameData is static and would otherwise
        // still point at the erased playlist 100123.
        Assert.Equal(0, GameData.myClass);
        Assert.Equal(PlaylistRecords.DefaultPlaylistId, GameData.playlistId);
    }
}
