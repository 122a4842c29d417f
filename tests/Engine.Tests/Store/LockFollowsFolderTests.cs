/*
 * Checks what a running game does when its profile folder is deleted beneath it. If another game
 * has taken the folder, the first must stop writing there and say so once; if nobody has, its next
 * save makes the folder and lock again. Saved values are read back from disk through SavedFiles,
 * apart from what a session holds in memory. The tests return early, and so pass, on systems where
 * the lock prevents the deletion.
 */
namespace FourBanners.Engine.Tests.Store;

/// <summary>The profile folder deleted under a running game: its lock goes with it, and two games never write one folder.</summary>
public class LockFollowsFolderTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = TestLog.Quiet();

    public void Dispose() => folder.Dispose();

    private int SavedCoins() => SavedFiles.Int(folder.Path, "coins");

    // Deleting a folder that holds an open file is a Unix-like system's trick; elsewhere the lock forbids it.
    private static bool FolderCanGoWhileLocked => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_whose_folder_another_game_took_stops_saving_there_and_says_so_once(bool otherStillRunning)
    {
        if (!FolderCanGoWhileLocked) return;
        var first = ProfileSession.Open(folder.Path, log);
        first.Store.SetInt("coins", 1);
        first.Store.Save();

        Directory.Delete(folder.Path, recursive: true);
        // The first session is still open, but its lock went with the folder, so the second gets
        // the profile and does not fall back.
        var second = ProfileSession.Open(folder.Path, log);
        Assert.False(second.FellBack);
        second.Store.SetInt("coins", 50);
        second.Store.Save();
        // Even after the other game has closed, the folder holds its progress, so the first game
        // must not start writing there again.
        if (!otherStillRunning) second.Dispose();

        first.Store.SetInt("coins", 2);
        first.Store.Save();
        // The refused save leaves 50 on disk, while the first game keeps its own 2 in memory,
        // still marked as unsaved.
        Assert.Equal(50, SavedCoins());
        Assert.True(first.Store.HasUnsavedChanges);
        Assert.Equal(2, first.Store.GetInt("coins"));
        var notice = first.Store.TakeRecoveryNotice();
        Assert.NotNull(notice);
        Assert.Contains("another copy of Four Banners", notice);

        first.Store.SetInt("coins", 3);
        first.Store.Save();
        first.Dispose();
        // A second refused save and the closing of the session must not raise the notice again.
        Assert.Null(first.Store.TakeRecoveryNotice());
        Assert.Equal(50, SavedCoins());

        if (otherStillRunning)
        {
            second.Store.SetInt("coins", 51);
            second.Store.Save();
            Assert.Null(second.Store.TakeRecoveryNotice());
            second.Dispose();
            Assert.Equal(51, SavedCoins());
        }
    }

    [Fact]
    public void A_folder_deleted_with_no_other_game_about_is_made_again_and_locked_again_on_save()
    {
        if (!FolderCanGoWhileLocked) return;
        using var first = ProfileSession.Open(folder.Path, log);
        first.Store.SetInt("coins", 1);
        first.Store.Save();

        Directory.Delete(folder.Path, recursive: true);
        first.Store.SetInt("coins", 2);
        // The folder is missing and unclaimed, so this save succeeds in full: nothing is left
        // unsaved and no notice is raised.
        first.Store.Save();
        Assert.False(first.Store.HasUnsavedChanges);
        Assert.Null(first.Store.TakeRecoveryNotice());
        Assert.Equal(2, SavedCoins());

        // The lock came back with the folder: a game started now sees the profile in use.
        using var second = ProfileSession.Open(folder.Path, log);
        Assert.True(second.FellBack);

        // And the first game goes on saving as before.
        first.Store.SetInt("coins", 3);
        first.Store.Save();
        Assert.Equal(3, SavedCoins());
    }

    [Fact]
    public void A_folder_that_cannot_be_made_again_yet_is_a_failed_save_that_retries_not_a_lost_profile()
    {
        if (!FolderCanGoWhileLocked) return;
        var parent = folder.File("parent");
        var profile = Path.Combine(parent, "profile");
        using var session = ProfileSession.Open(profile, log);
        session.Store.SetInt("coins", 1);
        session.Store.Save();

        Directory.Delete(parent, recursive: true);
        // A plain file now sits where the parent folder was, so the profile folder cannot be
        // created until it is removed.
        File.WriteAllText(parent, "a file where the folder was");
        session.Store.SetInt("coins", 2);
        session.Store.Save();
        Assert.True(session.Store.HasUnsavedChanges);
        Assert.Contains("could not be saved", session.Store.TakeRecoveryNotice());

        File.Delete(parent);
        // No value has changed since the failed save; the pending change alone must make this call
        // write.
        session.Store.Save();
        Assert.False(session.Store.HasUnsavedChanges);
        Assert.Equal(2, SavedFiles.Int(profile, "coins"));
        using var second = ProfileSession.Open(profile, log);
        // The retry must bring back the lock as well as the data, so a newcomer falls back.
        Assert.True(second.FellBack);
    }
}
