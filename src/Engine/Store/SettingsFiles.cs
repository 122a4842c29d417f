namespace FourBanners.Engine;

/// <summary>The points inside a save where a crash can land; tests stop a save at each of them.</summary>
internal enum SaveStep
{
    /// <summary>The new content is complete and flushed in the temporary file; nothing else has moved.</summary>
    TempWritten,

    /// <summary>The old main file has become the backup; the main file is briefly missing.</summary>
    MainMovedToBackup,

    /// <summary>The temporary file has become the main file.</summary>
    TempMovedToMain,
}

/// <summary>
/// The three files of the settings in a profile folder and the moves between them.
/// <para>
/// Saving writes <c>settings.tmp</c> and flushes it to disk, renames the last good <c>settings</c> to
/// <c>settings.bak</c>, then renames the temporary file to <c>settings</c>. Each rename is atomic, so
/// a crash at any point leaves either a good main file, or no main file with the last good content in
/// the backup and possibly the newer content in the temporary file. Loading undoes exactly that.
/// </para>
/// </summary>
internal sealed class SettingsFiles
{
    public const string MainName = "settings";
    public const string BackupName = "settings.bak";
    public const string TempName = "settings.tmp";
    public const string DamagedPrefix = "settings.damaged-";

    private readonly Log log;
    private readonly IClock clock;
    private byte[] buffer = new byte[4096];
    private ulong generation;
    private string? lastError;

    // Only a main file we have read back or written ourselves may become the backup; an unreadable one
    // that could not be set aside must never push the last good copy out.
    private bool mainIsGood;

    public SettingsFiles(string directory, Log log, IClock clock)
    {
        Directory = Path.GetFullPath(directory);
        MainPath = Path.Combine(Directory, MainName);
        BackupPath = Path.Combine(Directory, BackupName);
        TempPath = Path.Combine(Directory, TempName);
        this.log = log;
        this.clock = clock;
    }

    public string Directory { get; }
    public string MainPath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    /// <summary>The reason the last save failed, or null after a good one.</summary>
    public string? LastError => lastError;

    /// <summary>Lets a test stop a save part-way, as a crash would, or fail it as a full disk does.</summary>
    public Action<SaveStep>? AfterStep { get; set; }

    /// <summary>
    /// Asked before every write: null lets it go ahead, a reason refuses it (the folder is no longer this
    /// game's). A refused write leaves every file as it is.
    /// </summary>
    public Func<string?>? Guard { get; set; }

    /// <summary>True when the last save was refused by <see cref="Guard"/> rather than failed by the disk.</summary>
    public bool Refused { get; private set; }

    /// <summary>
    /// Fills <paramref name="into"/> from the folder, recovering from an interrupted save or a damaged
    /// file. Never throws for the files' content; returns the text to show the player once, or null.
    /// </summary>
    public string? Load(Dictionary<string, StoredValue> into)
    {
        System.IO.Directory.CreateDirectory(Directory);
        var main = Read(MainPath, into);
        if (main.State == FileState.Good)
        {
            generation = main.Generation;
            mainIsGood = true;
            TryDelete(TempPath);
            return null;
        }

        var report = new List<string>();
        var damaged = main.State == FileState.Damaged;
        if (damaged) report.Add($"{MainPath} is damaged ({main.Problem}); {SetAside(MainPath)}");
        else report.Add($"{MainPath} is missing");

        var temp = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        var tempRead = Read(TempPath, temp);
        var backupRead = Read(BackupPath, into);
        if (backupRead.State == FileState.Damaged)
        {
            damaged = true;
            report.Add($"the backup is damaged too ({backupRead.Problem}); {SetAside(BackupPath)}");
        }
        if (tempRead.State != FileState.Good) TryDelete(TempPath);

        string? notice = null;
        if (tempRead.State == FileState.Good && (backupRead.State != FileState.Good || tempRead.Generation >= backupRead.Generation))
        {
            // An interrupted save got as far as a complete, flushed temporary file: that is the newest content.
            into.Clear();
            foreach (var (k, v) in temp) into.Add(k, v);
            generation = tempRead.Generation;
            report.Add(Promote());
        }
        else if (backupRead.State == FileState.Good)
        {
            generation = backupRead.Generation;
            report.Add(Write(into) ? $"restored {BackupPath} as {MainName}" : $"loaded {BackupPath} but could not rewrite {MainName}: {lastError}");
            if (damaged) notice = "Your saved progress was damaged, so the last good copy of it has been restored.";
        }
        else
        {
            into.Clear();
            if (!damaged) return null; // a new profile: nothing was ever saved here
            report.Add("no good copy is left, starting with empty settings");
            notice = $"Your saved progress was damaged and could not be restored, so the game starts afresh. The damaged files were kept in {Directory}.";
        }
        log.Write("settings: " + string.Join("; ", report));
        return notice;
    }

    /// <summary>Writes the values as the new main file; false (with one log line per run of failures) when the disk refuses.</summary>
    public bool Write(Dictionary<string, StoredValue> values)
    {
        Refused = false;
        if (Guard?.Invoke() is { } refusal)
        {
            Refused = true;
            if (refusal != lastError) log.Write($"settings: not saving to {MainPath}: {refusal}; the changes stay in memory only");
            lastError = refusal;
            return false;
        }
        try
        {
            WriteFiles(values);
        }
        catch (DirectoryNotFoundException)
        {
            // The profile folder was removed while the game ran: make it again rather than lose the save.
            try
            {
                System.IO.Directory.CreateDirectory(Directory);
                WriteFiles(values);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Failed(e);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(e);
        }
        if (lastError != null) log.Write($"settings: saving to {MainPath} works again");
        lastError = null;
        return true;
    }

    private void WriteFiles(Dictionary<string, StoredValue> values)
    {
        var size = SettingsCodec.MeasureEncoded(values);
        if (buffer.Length < size) buffer = new byte[Math.Max(size, buffer.Length * 2)];
        var image = buffer.AsSpan(0, size);
        SettingsCodec.Encode(values, generation + 1, image);

        using (var file = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            file.Write(image);
            file.Flush(flushToDisk: true);
        }
        generation++;
        AfterStep?.Invoke(SaveStep.TempWritten);

        if (mainIsGood && File.Exists(MainPath)) File.Move(MainPath, BackupPath, overwrite: true);
        AfterStep?.Invoke(SaveStep.MainMovedToBackup);

        File.Move(TempPath, MainPath, overwrite: true);
        mainIsGood = true;
        DirectorySync.Flush(Directory);
        AfterStep?.Invoke(SaveStep.TempMovedToMain);
    }

    private bool Failed(Exception e)
    {
        var message = e.Message;
        if (message != lastError) log.Write($"settings: could not save to {MainPath}: {message}; the changes stay in memory and the next save tries again");
        lastError = message;
        return false;
    }

    private string Promote()
    {
        try
        {
            File.Move(TempPath, MainPath, overwrite: true);
            mainIsGood = true;
            DirectorySync.Flush(Directory);
            return $"finished the interrupted save from {TempPath}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"loaded {TempPath} but could not rename it to {MainName}: {e.Message}";
        }
    }

    private string SetAside(string path)
    {
        var stamp = clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var name = Path.GetFileName(path) == BackupName ? $"{DamagedPrefix}{stamp}.bak" : $"{DamagedPrefix}{stamp}";
        var target = Path.Combine(Directory, name);
        for (var n = 2; File.Exists(target) || System.IO.Directory.Exists(target); n++) target = Path.Combine(Directory, $"{name}-{n}");
        try
        {
            File.Move(path, target);
            return $"set aside as {Path.GetFileName(target)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not set it aside ({e.Message})";
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover we cannot remove does no harm: the next save overwrites it.
        }
    }

    private static ReadResult Read(string path, Dictionary<string, StoredValue> into)
    {
        into.Clear();
        byte[] data;
        try
        {
            if (!File.Exists(path)) return new ReadResult(FileState.Missing, 0, "");
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(FileState.Damaged, 0, "unreadable: " + e.Message);
        }
        return SettingsCodec.TryDecode(data, into, out var generation, out var problem)
            ? new ReadResult(FileState.Good, generation, "")
            : new ReadResult(FileState.Damaged, 0, problem);
    }

    private enum FileState { Missing, Good, Damaged }

    private readonly record struct ReadResult(FileState State, ulong Generation, string Problem);
}
