/*
 * Runs a short headless game in-process with a given adverts word and reads the availability back
 * from the JSON dump on its output, or expects the word to be refused.
 */
using System.Text.Json;
using FourBanners.App;

namespace FourBanners.App.Tests.Runner;

/// <summary>The runner's <c>--ads</c>: what the world's adverts answer in a real scene, and a word it does not know.</summary>
public class AdvertOptionTests
{
    [Theory]
    [InlineData(null, "Ready")]
    [InlineData("ready", "Ready")]
    [InlineData("none", "None")]
    [InlineData("close-early", "CloseEarly")]
    public void The_adverts_answer_as_the_option_says(string? word, string availability)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string[] args = ["--headless", "--scene", "OfflineModeArena_1_level", "--frames", "5", "--seed", "1"];
        // The null row leaves the option out and so pins the default, which is the same answer as
        // "ready".
        if (word != null) args = [.. args, "--ads", word];
        // The exit code is checked before the output is parsed, so a failed run reports its own
        // error text rather than a JSON exception.
        Assert.True(HeadlessRunner.Run(args, output, error) == 0, error.ToString());
        var ads = JsonDocument.Parse(output.ToString()).RootElement.GetProperty("systems").GetProperty("Adverts");
        Assert.Equal(availability, ads.GetProperty("availability").GetString());
    }

    [Fact]
    public void An_unknown_word_is_refused_with_the_words_it_takes()
    {
        var error = new StringWriter();
        var code = HeadlessRunner.Run(["--headless", "--scene", "0", "--frames", "1", "--seed", "1", "--ads", "sometimes"], new StringWriter(), error);
        Assert.Equal(2, code);
        Assert.Contains("--ads must be one of ready, none, close-early, not \"sometimes\"", error.ToString());
    }
}
