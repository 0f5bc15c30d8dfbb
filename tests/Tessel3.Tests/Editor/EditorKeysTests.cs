/*
 * Checks the editor's key table against the action enum, the keys kept for the focus ring and the
 * help line of each language, so that none of them can change alone.
 */
using System.Text.RegularExpressions;
using Tessel3.Platform;
using Tessel3.Tests.Content;

namespace Tessel3.Tests.Editor;

public class EditorKeysTests
{
    [Fact]
    public void Every_action_has_one_key_and_no_key_serves_two()
    {
        // Both sides are sorted, so a missing action and one bound twice each make the sequences
        // differ.
        Assert.Equal(Enum.GetValues<EditorAction>().Order(), EditorKeys.Table.Select(b => b.Action).Order());
        Assert.Equal(EditorKeys.Table.Length, EditorKeys.Table.Select(b => (b.Key, b.Shift)).Distinct().Count());
        // the focus ring's keys stay the ring's
        Assert.DoesNotContain(EditorKeys.Table, b => b.Key is Key.Enter or Key.Space or Key.Tab or Key.Up or Key.Down or Key.Left or Key.Right);
    }

    [Theory]
    [InlineData("English"), InlineData("Chinese"), InlineData("ChineseT")]
    public void The_help_line_names_every_key_in_every_language(string table)
    {
        string help = LanguageTableTests.Read(table).Single(p => p.Key == "editor.help").Value;
        foreach (var b in EditorKeys.Table)
        {
            string key = b.Key == Key.Escape ? "Esc" : b.Key.ToString();
            // The key must stand apart from other Latin letters, so S is not found inside "Save";
            // \b would not do, as Chinese characters count as word characters too.
            Assert.Matches(new Regex(@"(^|[^A-Za-z])" + key + @"([^A-Za-z]|$)"), help);
        }
        if (table == "English") Assert.Equal(EditorPanelTemplate.HelpLine, help);
    }
}
