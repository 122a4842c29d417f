namespace FourBanners.Engine.Tests.Store;

/// <summary>Saves the disk refuses: the player hears once, the values stay in memory, the last good file stays on disk.</summary>
public class SaveFailureTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = TestLog.Quiet();

    public void Dispose() => folder.Dispose();

    private string Main => folder.File("settings");
    private string Backup => folder.File("settings.bak");
    private string Temp => folder.File("settings.tmp");

    private int SavedCoins() => SavedFiles.Int(folder.Path, "coins");

    public static TheoryData<string> Faults => new() { "a folder at the settings path", "a folder at the temporary file's path", "a full disk" };

    private Action? Break(string fault)
    {
        switch (fault)
        {
            case "a folder at the settings path":
                // The last good copy is then the backup, and nothing may push it out.
                File.Move(Main, Backup, overwrite: true);
                Directory.CreateDirectory(Main);
                return () => Directory.Delete(Main);
            case "a folder at the temporary file's path":
                Directory.CreateDirectory(Temp);
                return () => Directory.Delete(Temp);
            default:
                // Every write to this device fails as a full disk does (ENOSPC), through the real file calls.
                if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) return null;
                File.CreateSymbolicLink(Temp, "/dev/full");
                return () => File.Delete(Temp);
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_refused_save_is_told_once_kept_in_memory_retried_and_leaves_the_last_good_file(string fault)
    {
        var store = SettingsStore.Open(folder.Path, log);
        store.SetInt("coins", 1);
        store.Save();
        store.SetInt("coins", 2);
        store.Save();
        File.Copy(Main, Backup, overwrite: true);
        var mend = Break(fault);
        if (mend == null) return; // no device that fails like a full disk here

        store.SetInt("coins", 3);
        store.Save();
        var notice = store.TakeRecoveryNotice();
        Assert.NotNull(notice);
        Assert.Contains("could not be saved", notice);
        Assert.Contains("tries again", notice);

        // Failing again says nothing new; the game still plays with the new value.
        store.SetInt("coins", 4);
        store.Save();
        store.Save();
        Assert.Null(store.TakeRecoveryNotice());
        Assert.Equal(4, store.GetInt("coins"));
        Assert.True(store.HasUnsavedChanges);
        Assert.NotNull(store.LastSaveError);
        Assert.Equal(2, SavedCoins());
        Assert.Single(log.Lines, l => l.Contains("could not save"));

        // Once the disk takes writes again, the next save keeps everything, quietly.
        mend();
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.TakeRecoveryNotice());
        Assert.Equal(4, SavedCoins());

        // A later, separate failure is news again.
        Break(fault);
        store.SetInt("coins", 5);
        store.Save();
        Assert.Contains("could not be saved", store.TakeRecoveryNotice());
        Assert.Equal(4, SavedCoins());
    }

    [Fact]
    public void Notices_that_come_up_before_the_game_shows_them_arrive_together()
    {
        using var first = ProfileSession.Open(folder.Path, log);
        using var second = ProfileSession.Open(folder.Path, log);
        Directory.CreateDirectory(Path.Combine(second.Directory, "settings.tmp"));
        second.Store.SetInt("coins", 1);
        second.Store.Save();

        Assert.True(second.Store.HasRecoveryNotice);
        var notice = second.Store.TakeRecoveryNotice()!;
        Assert.StartsWith(ProfileSession.InUseNotice, notice);
        Assert.Contains("could not be saved", notice);
        Assert.False(second.Store.HasRecoveryNotice);
    }
}
