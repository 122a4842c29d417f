/*
 * Checks which code points UiFont.Codepoints asks the font to load: fixed ranges plus the letters
 * found in a folder's JSON files, without combining signs. One test reads the real content folder,
 * found by walking up from the test binaries; the other writes a small folder of its own and
 * compares it with a missing one.
 */
using System.Text;
using FourBanners.Desktop;

namespace FourBanners.Desktop.Tests;

public class FontLettersTests
{
    private static string ContentFolder()
    {
        // Climbs from the binaries' folder to the root; heroes.json serves as the marker, so
        // another folder that happens to be called content is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, "heroes.json"))) return c;
        }
        throw new DirectoryNotFoundException("content folder not found above the test binaries");
    }

    [Fact]
    public void Every_letter_the_content_texts_use_is_loaded_and_no_combining_sign_is()
    {
        var folder = ContentFolder();
        var loaded = UiFont.Codepoints(folder).ToHashSet();
        // Runes rather than chars, so a letter stored as a surrogate pair is looked up as one code
        // point. Control characters such as line breaks need no glyph.
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
                if (!Rune.IsControl(rune))
                    Assert.True(loaded.Contains(rune.Value), $"{file}: U+{rune.Value:X4} '{rune}' not loaded");
        foreach (var c in "?AzÀÿЁжЯ×—…") Assert.Contains(c, loaded);
        // The Cyrillic combining signs (U+0483…U+0489) are taller than a letter and never stand alone.
        for (var c = 0x483; c <= 0x489; c++) Assert.DoesNotContain(c, loaded);
    }

    [Fact]
    public void Letters_from_a_content_file_join_the_fixed_ranges_and_a_missing_folder_is_fine()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "names.json"), "{\"name\": \"Ωmega ☺ \u0301\"}");
            var withFile = UiFont.Codepoints(dir.FullName);
            Assert.Contains('Ω', withFile);
            Assert.Contains('☺', withFile);
            Assert.DoesNotContain(0x301, withFile);
            Assert.Equal(withFile.Order(), withFile);
            // Ω is absent here, which shows that it came from the file above, while Ж belongs to
            // the fixed ranges and needs no file.
            var plain = UiFont.Codepoints(Path.Combine(dir.FullName, "absent"));
            Assert.DoesNotContain('Ω', plain);
            Assert.Contains('Ж', plain);
        }
        finally { dir.Delete(true); }
    }
}
