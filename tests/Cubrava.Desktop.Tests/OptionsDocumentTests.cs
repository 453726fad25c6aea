/*
 * Holds three accounts of the game's command line together: the help text in DesktopOptions.Usage,
 * the README and the contributors' guide, both read from the repository folder above the test
 * build. Regular expressions anchored to line starts take the texts apart, so the layout of the
 * help (two spaces before an option or a status) and of the README's lists is something the tests
 * depend on. One test also passes the help's options to DesktopOptions.TryParse, which ties the
 * help to the parser as well as to the documents.
 */
using System.Text.RegularExpressions;

namespace Cubrava.Desktop.Tests;

/// <summary>The options and exit statuses that --help gives, README.md describes and CONTRIBUTING.md names are the same ones.</summary>
public sealed class OptionsDocumentTests
{
    private static readonly string Root = FindRoot();

    /// <summary>
    /// Climbs from the test build's output folder to the first folder that holds Cubrava.slnx.
    /// Above the file system's root Parent is null, which ends the loop and turns into the
    /// exception.
    /// </summary>
    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Cubrava.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("no Cubrava.slnx above " + AppContext.BaseDirectory);
    }

    private static string Read(string name) => File.ReadAllText(Path.Combine(Root, name));

    /// <summary>The part of a Markdown file under one heading.</summary>
    private static string Section(string text, string heading)
    {
        // The newlines on both sides make the heading match as a whole line, not as words inside a
        // sentence or as the start of a longer heading.
        int start = text.IndexOf("\n" + heading + "\n", StringComparison.Ordinal);
        Assert.True(start >= 0, "no heading " + heading);
        // The search begins after the heading's own line, so that line cannot end its own section.
        // A "### " heading stays inside the section, and the last section runs to the end of the
        // text.
        int end = text.IndexOf("\n## ", start + heading.Length + 2, StringComparison.Ordinal);
        return end < 0 ? text[start..] : text[start..end];
    }

    // The options the help lists: the first word of each option line.
    private static SortedSet<string> HelpOptions() =>
        new(Regex.Matches(DesktopOptions.Usage, @"^  (-[-a-z]+)(?:, (-[-a-z]+))?", RegexOptions.Multiline)
            .SelectMany(m => new[] { m.Groups[1].Value, m.Groups[2].Value }).Where(o => o.Length > 0), StringComparer.Ordinal);

    [Fact]
    public void TheReadmeDescribesEveryOptionOfTheHelpAndNoOther()
    {
        var options = Section(Read("README.md"), "## Options");
        // Only the part of a bullet before its first colon counts, so an option mentioned in
        // another one's description is not taken as described there. The match stops at the space
        // before a value.
        var described = new SortedSet<string>(
            Regex.Matches(options, @"^- (.*?):", RegexOptions.Multiline)
                .SelectMany(m => Regex.Matches(m.Groups[1].Value, @"`(-[-a-z]+)").Select(o => o.Groups[1].Value)),
            StringComparer.Ordinal);

        Assert.Equal(HelpOptions(), described);
    }

    [Fact]
    public void EveryOptionGivenToTheGameInTheReadmeAndTheGuideIsOneOfTheHelp()
    {
        // What follows "src/Cubrava.Desktop --" in a command is the game's own command line.
        var help = HelpOptions();
        int commands = 0;
        foreach (var name in new[] { "README.md", "CONTRIBUTING.md" })
        {
            foreach (Match command in Regex.Matches(Read(name), @"src/Cubrava\.Desktop -- ([^\n`]*)"))
            {
                commands++;
                // The lookbehind keeps a hyphen inside a word, as in "make-shots", from passing
                // for an option.
                foreach (Match m in Regex.Matches(command.Groups[1].Value, @"(?<![-\w])--?[a-z][-a-z]*"))
                {
                    Assert.True(help.Contains(m.Value), $"{name} gives the game {m.Value}, which --help does not list");
                }
            }
        }

        // Without this the test would pass with nothing checked once the pattern no longer matched
        // a command.
        Assert.True(commands >= 2, commands + " commands of the game");
    }

    [Fact]
    public void EveryOptionOfTheHelpIsTakenWithTheValueItShows()
    {
        foreach (Match m in Regex.Matches(DesktopOptions.Usage, @"^  (-[-a-z]+)(?:, -[a-z])?(?: ([A-Z]+))?", RegexOptions.Multiline))
        {
            // N gets a number, HOST a host name and any other capital word the temporary folder,
            // so an option with a new kind of value needs a sample of its own here.
            var args = m.Groups[2].Success
                ? new[] { m.Groups[1].Value, m.Groups[2].Value == "N" ? "5" : m.Groups[2].Value == "HOST" ? "time.example.org" : Path.GetTempPath() }
                : new[] { m.Groups[1].Value };
            Assert.True(DesktopOptions.TryParse(args, out _, out var error), string.Join(" ", args) + ": " + error);
        }
    }

    [Fact]
    public void TheHelpAndTheReadmeGiveTheSameExitStatuses()
    {
        var help = DesktopOptions.Usage[DesktopOptions.Usage.IndexOf("Exit status:", StringComparison.Ordinal)..];
        var inHelp = Regex.Matches(help, @"^  (\d) ", RegexOptions.Multiline).Select(m => m.Groups[1].Value);

        var readme = Section(Read("README.md"), "## Options");
        var list = readme[readme.IndexOf("Exit status:", StringComparison.Ordinal)..];
        var inReadme = Regex.Matches(list, @"^- (\d): ", RegexOptions.Multiline).Select(m => m.Groups[1].Value);

        // The order counts as well as the set, since both lists are compared in the order they are
        // written.
        Assert.Equal(new[] { "0", "1", "2", "3", "4" }, inHelp);
        Assert.Equal(inHelp, inReadme);
    }
}
