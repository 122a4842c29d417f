/*
 * Checks how a folder-backed SettingsStore writes, protects and recovers its files, using a real
 * temporary folder per test. The usual path is to open a store, set values, save, alter or
 * interrupt the files, then open a second store on the same folder and read what it found. Opening
 * is itself a step under test, because it can repair the folder, set damaged files aside and
 * remove a leftover temporary file. The stores in a test share one quiet log, so counts of log
 * lines cover the whole test and not just the latest open.
 */
namespace FourBanners.Engine.Tests.Store;

public class SettingsFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = TestLog.Quiet();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Builds a new store from what is on disk, so values held only in an earlier store's memory do
    /// not show up. Opening may also change the folder, so checks that need the files as they were
    /// left must run before it.
    /// </summary>
    private SettingsStore Open() => SettingsStore.Open(folder.Path, log);

    private string Main => folder.File("settings");
    private string Backup => folder.File("settings.bak");
    private string Temp => folder.File("settings.tmp");

    /// <summary>
    /// Keys and values that break a careless format: separators, quotes, line breaks, NUL
    /// characters and the empty key. The lone surrogates are not valid Unicode text, so an ordinary
    /// UTF-8 round trip would replace them and fail the comparison. The 100,000 character value is
    /// longer than a 16-bit length (at most 65,535) can describe.
    /// </summary>
    public static TheoryData<string, string> HostileTexts => new()
    {
        { "", "" },
        { "key with spaces", "line one\nline two\r\nline three" },
        { "quote\"s'and\\slashes", "\"\"\"'''\\\\" },
        { "=;:,{}[]<>#", "key=value\nother=thing" },
        { "\0nul\0", "\0" },
        { "Ünïcödé ключ 鍵 🗝", "Воин 戦士 🛡️ مرحبا" },
        { "\uD800lone-high", "lone-low\uDC00" },
        { new string('k', 5000), new string('v', 100_000) },
    };

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void Any_key_and_text_survive_a_save_and_reopen(string key, string value)
    {
        var store = Open();
        store.SetString(key, value);
        // The suffixes keep the three keys distinct even when the key is empty: "", "#int" and
        // "#float". That is why three entries are expected after reopening in every case.
        store.SetInt(key + "#int", -123);
        store.SetFloat(key + "#float", float.NaN);
        store.Save();

        var reopened = Open();
        Assert.Equal(value, reopened.GetString(key, "missing"));
        Assert.Equal(-123, reopened.GetInt(key + "#int"));
        Assert.True(float.IsNaN(reopened.GetFloat(key + "#float")));
        Assert.Equal(3, reopened.Entries.Count());
        // Odd text must not look like damage, so the reopen has to be silent in both the log and
        // the notice.
        Assert.Empty(log.Lines);
        Assert.Null(reopened.TakeRecoveryNotice());
    }

    [Fact]
    public void Types_and_deletions_persist()
    {
        var store = Open();
        store.SetInt("Warriorlevel", 12);
        store.SetFloat("musicVolume", 0.25f);
        // Negative zero equals zero in a plain comparison, so the sign is checked on its own after
        // reopening. The default of 1 there is positive, which makes a missing key fail as well.
        store.SetFloat("negzero", -0f);
        store.SetString("PlayerName", "Guest#17");
        store.SetInt("gone", 1);
        store.Save();
        // The key is already on disk when it is deleted, so the deletion has to count as a change
        // and reach the file through a second save.
        store.DeleteKey("gone");
        store.Save();

        var reopened = Open();
        Assert.Equal(12, reopened.GetInt("Warriorlevel"));
        // A float read as an int gives the default 0 and no conversion, which shows that the kind
        // of each value was saved along with it.
        Assert.Equal(0, reopened.GetInt("musicVolume"));
        Assert.Equal(0.25f, reopened.GetFloat("musicVolume"));
        Assert.True(float.IsNegative(reopened.GetFloat("negzero", 1f)));
        Assert.Equal("Guest#17", reopened.GetString("PlayerName"));
        Assert.False(reopened.HasKey("gone"));
    }

    [Fact]
    public void A_new_folder_opens_empty_and_quietly()
    {
        // Neither level of this path exists yet, so Open has to create both. A first start is not
        // a recovery, hence no log line and no notice.
        var store = SettingsStore.Open(folder.File("nested/profile"), log);
        Assert.Empty(store.Entries);
        Assert.Null(store.TakeRecoveryNotice());
        Assert.Empty(log.Lines);
        Assert.True(Directory.Exists(folder.File("nested/profile")));
    }

    [Fact]
    public void Saving_keeps_the_previous_good_file_as_the_backup_and_leaves_no_temporary_file()
    {
        var store = Open();
        store.SetInt("coins", 1);
        store.Save();
        store.SetInt("coins", 2);
        store.Save();

        // The first save has no earlier file to keep. The second turns the file with coins 1 into
        // the backup and puts coins 2 in the main file.
        Assert.Equal(new[] { "settings", "settings.bak" }, folder.Names());
        // With the main file gone, the next open can only take its value from the backup, which
        // proves that it holds the earlier save.
        File.Delete(Main);
        Assert.Equal(1, Open().GetInt("coins"));
    }

    [Fact]
    public void Save_without_a_change_writes_nothing()
    {
        var store = Open();
        var steps = 0;
        // AfterStep is called after each step of a save, so counting its calls tells whether the
        // disk was touched. A full save makes three calls, even this first one with no main file
        // to back up.
        store.Files!.AfterStep = _ => steps++;
        store.Save();
        Assert.Equal(0, steps);

        store.SetInt("coins", 5);
        store.Save();
        Assert.Equal(3, steps);

        // Setting the value already held is not a change, so the save after it does no steps and
        // the count stays at 3.
        store.SetInt("coins", 5);
        store.Save();
        Assert.Equal(3, steps);
    }

    [Theory]
    [InlineData("TempWritten")]
    [InlineData("MainMovedToBackup")]
    [InlineData("TempMovedToMain")]
    public void A_save_stopped_at_any_step_reopens_as_the_old_or_the_new_content(string stepName)
    {
        var step = Enum.Parse<SaveStep>(stepName);
        var store = Open();
        store.SetInt("kept", 1);
        store.SetString("name", "old");
        store.Save();
        store.SetString("name", "new");
        store.SetInt("added", 2);
        // Throwing from the hook leaves the folder just as the chosen step left it. After
        // MainMovedToBackup, for example, there is no main file, only the backup and the finished
        // temporary file.
        store.Files!.AfterStep = s => { if (s == step) throw new SimulatedCrash(); };
        // The exception has to come out of Save. If Save caught it as it does a refused write, the
        // test would not be stopping the save at that step.
        Assert.Throws<SimulatedCrash>(store.Save);

        var reopened = Open();
        Assert.Equal(1, reopened.GetInt("kept"));
        var name = reopened.GetString("name");
        Assert.True(name is "old" or "new", name);
        // Both values must come from the same save: "new" goes with 2, and "old" goes with 0
        // because the key was not there yet. Any other pair would be a mix of two saves.
        Assert.Equal(name == "new" ? 2 : 0, reopened.GetInt("added"));
        // An interrupted save is not damage: there is nothing to tell the player.
        Assert.Null(reopened.TakeRecoveryNotice());
        // Whichever step was interrupted, opening must end with a main file in place and the
        // temporary file gone.
        Assert.True(File.Exists(Main));
        Assert.False(File.Exists(Temp));

        // And the folder is whole again: the next save and a reopen work as usual.
        reopened.SetInt("after", 3);
        reopened.Save();
        Assert.Equal(3, Open().GetInt("after"));
    }

    [Fact]
    public void Every_save_stopped_before_the_end_loses_no_key_saved_before_it()
    {
        // A run of saves, each interrupted at a different step, reopened every time by a new store.
        var steps = Enum.GetValues<SaveStep>();
        // Holds only keys whose save returned normally. The pending keys are left out because an
        // interrupted save may or may not keep them.
        var saved = new Dictionary<string, int>();
        for (var round = 0; round < 9; round++)
        {
            var store = Open();
            // The default of -1 is outside the stored values 0 to 8, so a lost "round0", whose
            // value is 0, cannot pass as present.
            foreach (var (k, v) in saved) Assert.Equal(v, store.GetInt(k, -1));
            store.SetInt($"round{round}", round);
            store.Save();
            saved[$"round{round}"] = round;

            store.SetInt($"pending{round}", round);
            // The remainder walks through the steps in turn and starts again, so each kind of
            // interruption also meets a folder that earlier interruptions have already been
            // through.
            var stop = steps[round % steps.Length];
            store.Files!.AfterStep = s => { if (s == stop) throw new SimulatedCrash(); };
            Assert.Throws<SimulatedCrash>(store.Save);
        }
        Assert.DoesNotContain(log.Lines, l => l.Contains("damaged"));
    }

    [Fact]
    public void A_truncated_temporary_file_from_a_crash_is_ignored()
    {
        var store = Open();
        store.SetInt("coins", 7);
        store.Save();
        var image = File.ReadAllBytes(Main);
        // Half an image stands for a crash in the middle of writing. The main file is untouched at
        // that point, so it must win over the temporary file without a notice.
        File.WriteAllBytes(Temp, image[..(image.Length / 2)]);

        var reopened = Open();
        Assert.Equal(7, reopened.GetInt("coins"));
        Assert.False(File.Exists(Temp));
        Assert.Null(reopened.TakeRecoveryNotice());
    }

    [Fact]
    public void A_missing_main_file_is_rebuilt_from_the_backup()
    {
        var store = Open();
        store.SetInt("coins", 1);
        store.Save();
        store.SetInt("coins", 2);
        store.Save();
        File.Move(Main, Backup, overwrite: true); // a crash right after the old main became the backup

        // The move replaced the older backup, so the only copy left holds coins 2. Nothing the
        // player did is lost, which is why this gives a log line but no notice.
        var reopened = Open();
        Assert.Equal(2, reopened.GetInt("coins"));
        Assert.True(File.Exists(Main));
        Assert.Single(log.Lines);
        Assert.Contains("missing", log.Lines[0]);
        Assert.Null(reopened.TakeRecoveryNotice());
    }

    /// <summary>
    /// Pairs a kind of damage, as understood by Damaged, with words the log line must contain. The
    /// garbage would fail a checksum too, so its expected reason depends on the file format being
    /// checked first.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", "checksum" },
        { "garbage", "not a settings file" },
        { "one flipped bit", "checksum" },
        { "empty", "too short" },
        { "extra byte", "checksum" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_main_file_is_set_aside_and_the_backup_loads_with_one_line_and_one_notice(string damage, string reason)
    {
        // The fixed time makes the set-aside name predictable: 2026-03-04 05:06:07 becomes
        // 20260304-050607.
        var clock = new ManualClock(new DateTime(2026, 3, 4, 5, 6, 7));
        var store = SettingsStore.Open(folder.Path, log, clock);
        store.SetInt("coins", 100);
        store.SetString("PlayerName", "first");
        store.Save();
        // The second save pushes coins 100 and the player name into the backup. After the main
        // file is damaged, 100 is the best that can be recovered and 200 is lost.
        store.SetInt("coins", 200);
        store.Save();
        var image = File.ReadAllBytes(Main);
        File.WriteAllBytes(Main, Damaged(image, damage));
        var damagedImage = File.ReadAllBytes(Main);

        var reopened = SettingsStore.Open(folder.Path, log, clock);
        Assert.Equal(100, reopened.GetInt("coins"));
        Assert.Equal("first", reopened.GetString("PlayerName"));

        var line = Assert.Single(log.Lines);
        Assert.Contains("damaged", line);
        Assert.Contains(reason, line);
        Assert.Contains("settings.damaged-20260304-050607", line);
        // The damaged file must be kept byte for byte under its new name, not rewritten or
        // trimmed.
        Assert.Equal(damagedImage, File.ReadAllBytes(folder.File("settings.damaged-20260304-050607")));

        var notice = reopened.TakeRecoveryNotice();
        Assert.NotNull(notice);
        Assert.Contains("restored", notice);
        Assert.Null(reopened.TakeRecoveryNotice());

        // The restored content is the main file again, so the next open is quiet.
        var third = SettingsStore.Open(folder.Path, log, clock);
        Assert.Equal(100, third.GetInt("coins"));
        Assert.Null(third.TakeRecoveryNotice());
        // The log is shared by all three stores, so one line in total means that the third open
        // added none.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void When_main_and_backup_are_both_damaged_both_are_kept_and_the_store_starts_empty()
    {
        var clock = new ManualClock(new DateTime(2026, 1, 2, 3, 4, 5));
        var store = SettingsStore.Open(folder.Path, log, clock);
        store.SetInt("coins", 1);
        store.Save();
        store.SetInt("coins", 2);
        store.Save();
        File.WriteAllText(Main, "garbage");
        File.WriteAllText(Backup, "more garbage");
        // Takes the name the damaged main file would get at this fixed time. The main file must
        // then move to the name ending in -2 and leave the older file alone, while the damaged
        // backup gets its own .bak name.
        File.WriteAllText(folder.File("settings.damaged-20260102-030405"), "an older set-aside file");

        var reopened = SettingsStore.Open(folder.Path, log, clock);
        Assert.Empty(reopened.Entries);
        Assert.Single(log.Lines);
        Assert.Contains("could not be restored", reopened.TakeRecoveryNotice());
        Assert.Equal(
            new[] { "settings.damaged-20260102-030405", "settings.damaged-20260102-030405-2", "settings.damaged-20260102-030405.bak" },
            folder.Names());
        Assert.Equal("garbage", File.ReadAllText(folder.File("settings.damaged-20260102-030405-2")));

        // Saving afterwards works and does not disturb what was set aside.
        reopened.SetInt("coins", 3);
        reopened.Save();
        Assert.Equal(3, Open().GetInt("coins"));
        // Three files set aside plus the new main file. No backup appears, because there was no
        // main file for this save to replace.
        Assert.Equal(4, folder.Names().Length);
    }

    [Fact]
    public void A_file_with_a_valid_checksum_but_a_bad_layout_counts_as_damaged()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("b", 2);
        store.Save();

        // Rewrite the main file with a kind byte no writer produces, then fix up the checksum.
        var image = File.ReadAllBytes(Main);
        // The byte is changed in the main file only. The backup from the first save still holds
        // "a" without "b", and that is what the reopened store must show.
        image[20] = 9;
        // The last 32 bytes of the file are the SHA-256 of everything before them. Recomputing
        // them gets the file past the checksum, so only the check of the layout can reject it.
        System.Security.Cryptography.SHA256.HashData(image.AsSpan(0, image.Length - 32), image.AsSpan(image.Length - 32));
        File.WriteAllBytes(Main, image);

        var reopened = Open();
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.False(reopened.HasKey("b"));
        Assert.Contains("unknown value kind", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_save_the_disk_refuses_is_logged_once_kept_in_memory_and_retried()
    {
        var store = Open();
        store.SetInt("coins", 1);
        store.Save();

        Directory.CreateDirectory(Temp); // the temporary file cannot be created while a folder has its name
        store.SetInt("coins", 2);
        store.Save();
        // Nothing was set since the failed save. The store still counts its change as unsaved, so
        // this call tries again, fails again and must not add a second log line.
        store.Save();
        Assert.True(store.HasUnsavedChanges);
        Assert.NotNull(store.LastSaveError);
        Assert.Single(log.Lines);
        Assert.Equal(1, Open().GetInt("coins"));

        Directory.Delete(Temp);
        // The same store saves without any new Set call, so the value 2 can only come from what it
        // kept in memory after the failures.
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.LastSaveError);
        Assert.Equal(2, Open().GetInt("coins"));
    }

    [Fact]
    public void A_profile_folder_removed_while_playing_is_made_again_on_save()
    {
        var store = Open();
        store.SetInt("coins", 1);
        // The folder disappears after the store has opened it, so Save cannot rely on the
        // directory made by Open and has to create it again.
        Directory.Delete(folder.Path, recursive: true);
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(1, Open().GetInt("coins"));
    }

    /// <summary>
    /// Returns the bytes to write in place of a good image. Cutting 5 bytes or adding one shifts
    /// which 32 bytes are read as the checksum, so both fail there. An unknown name throws, so a
    /// mistyped case cannot pass unnoticed.
    /// </summary>
    private static byte[] Damaged(byte[] image, string damage) => damage switch
    {
        "truncated" => image[..(image.Length - 5)],
        "garbage" => System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("this is not what the game wrote\n", 10))),
        "one flipped bit" => Flip(image, image.Length / 2),
        "empty" => Array.Empty<byte>(),
        "extra byte" => [.. image, 0],
        _ => throw new ArgumentOutOfRangeException(nameof(damage)),
    };

    /// <summary>
    /// Flips a single bit in a copy, leaving the caller's array as it was; 0x41 would become 0x51,
    /// for example.
    /// </summary>
    private static byte[] Flip(byte[] image, int at)
    {
        var copy = (byte[])image.Clone();
        copy[at] ^= 0x10;
        return copy;
    }
}

/// <summary>
/// Derives straight from Exception and not from IOException, so it is not taken for a disk error.
/// Tests throw it from AfterStep to stop a save partway.
/// </summary>
internal sealed class SimulatedCrash : Exception;
