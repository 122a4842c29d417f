/*
 * Checks the real content files and the loader's error reports. The first test walks the content
 * folder and the table of known files in both directions, so a file without a record and a record
 * without a file both count as faults. The others feed small JSON texts to ContentLoader.Parse
 * through the private Sample record, whose attributes carry the rules under test, and then check
 * how the folder itself is found.
 */
using FourBanners.Game.Content;

namespace FourBanners.Game.Tests.Content;

public class ContentFilesTests
{
    [Fact]
    public void Every_content_file_loads_and_every_content_record_has_its_file()
    {
        var folder = ContentFolder.Find();
        var known = ContentLoader.KnownFiles();
        var loader = new ContentLoader(folder);
        var faults = new List<string>();

        foreach (var path in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).Order())
        {
            // The known table is keyed by relative paths with forward slashes; without the
            // replacement, a file in a subfolder would look unknown on Windows.
            var file = Path.GetRelativePath(folder, path).Replace('\\', '/');
            if (!known.TryGetValue(file, out var type))
            {
                faults.Add($"{file}: no content record reads this file");
                continue;
            }
            // Faults are collected instead of ending the loop, so one run reports the broken files
            // together.
            try { loader.Load(type); }
            catch (ContentException e) { faults.AddRange(e.Errors.Select(x => x.ToString())); }
        }
        foreach (var file in known.Keys)
            if (!File.Exists(Path.Combine(folder, file))) faults.Add($"{file}: the file is missing");

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    /// <summary>
    /// Bound to a file name that the temporary folder in the last test lacks, which makes Load fail
    /// there. Only note has a default, so only it may be left out.
    /// </summary>
    [ContentFile("test-sample.json")]
    private sealed record Sample(
        [Range(0, 10)] int count,
        [OneOf("a", "b")] string kind,
        IReadOnlyList<SampleItem> items,
        string? note = null);

    private sealed record SampleItem([NotEmpty] string name, [Count(3)] IReadOnlyList<float> size);

    /// <summary>
    /// Each row holds exactly one fault, because the theory asserts a single error. A second
    /// mistake in a row would fail it even when the expected fault is found.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        // json, path of the fault, a word of the message
        { """{ "count": 1, "kind": "a", "items": [], "colour": 3 }""", "$.colour", "could not be mapped" },
        { """{ "count": 1, "items": [] }""", "$", "kind" },
        { """{ "count": "one", "kind": "a", "items": [] }""", "$.count", "could not be converted" },
        { """{ "count": 1.5, "kind": "a", "items": [] }""", "$.count", "could not be converted" },
        { """{ "count": 11, "kind": "a", "items": [] }""", "$.count", "out of range" },
        { """{ "count": 1, "kind": "c", "items": [] }""", "$.kind", "not one of" },
        { """{ "count": 1, "kind": null, "items": [] }""", "$.kind", "null" },
        { """{ "count": 1, "kind": "a", "items": [ { "name": "x", "size": [1, 2, 3] }, { "name": " ", "size": [1, 2, 3] } ] }""", "$.items[1].name", "empty" },
        { """{ "count": 1, "kind": "a", "items": [ { "name": "x", "size": [1, 2] } ] }""", "$.items[0].size", "instead of 3" },
        { """{ "count": 1, "count": 2, "kind": "a", "items": [] }""", "$", "Duplicate" },
        { """{ "count": 1, "kind": "a", "items": [ """, "$", "line" },
    };

    [Theory, MemberData(nameof(BrokenFiles))]
    public void A_broken_file_names_the_file_and_the_field(string json, string path, string word)
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<Sample>(json, "test-sample.json"));
        var error = Assert.Single(e.Errors);
        Assert.Equal("test-sample.json", error.File);
        // Only the start of the path is compared, so a row with "$" accepts any path below the
        // root, as for the text that breaks off inside items.
        Assert.StartsWith(path, error.Path);
        Assert.Contains(word, error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Comments_trailing_commas_and_optional_fields_are_accepted_and_all_faults_reported_together()
    {
        var ok = ContentLoader.Parse<Sample>("""
            // a comment
            { "count": 2, "kind": "b", "items": [ { "name": "x", "size": [1, 2, 3], }, ], }
            """, "test-sample.json");
        Assert.Equal(2, ok.count);
        Assert.Null(ok.note);

        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<Sample>(
            """{ "count": -1, "kind": "z", "items": [] }""", "test-sample.json"));
        // Both broken rules come back from one call, in the order of the record's parameters: -1
        // is below 0, and "z" is neither "a" nor "b".
        Assert.Equal(["$.count", "$.kind"], e.Errors.Select(x => x.Path));
    }

    [Fact]
    public void The_content_folder_override_wins_and_a_missing_one_is_a_clear_error()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        try
        {
            Assert.Equal(Path.GetFullPath(dir), ContentFolder.Find(dir));
            var missing = Path.Combine(dir, "nowhere");
            Assert.Contains(missing, Assert.Throws<DirectoryNotFoundException>(() => ContentFolder.Find(missing)).Message);
            var loader = new ContentLoader(dir);
            var e = Assert.Throws<ContentException>(() => loader.Load<Sample>());
            Assert.Equal("test-sample.json", e.Errors[0].File);
        }
        finally { Directory.Delete(dir, true); }
    }
}
