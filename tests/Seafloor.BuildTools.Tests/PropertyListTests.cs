/*
 * Exercises PropertyList on strings: parse, set one key, write the text out and parse it again.
 * The tests check that the edit touches a single entry and leaves the rest in place, that special
 * characters survive, and that text which is not a property list, or which uses entities, is
 * refused. No plist file is read; the one file written to disk is bait that an entity points to.
 */
namespace Seafloor.BuildTools.Tests;

public class PropertyListTests
{
    private const string Key = "NSUserTrackingUsageDescription";

    /// <summary>
    /// The first item of each pair only labels the case in test output. The lists cover the states
    /// the key can be in before the edit, including malformed ones such as a repeated key or a key
    /// without a value.
    /// </summary>
    public static TheoryData<string, string> Lists => new()
    {
        { "key absent", PlistText.Plain },
        { "old string value", PlistText.With($"\t<key>{Key}</key>\n\t<string>old text</string>\n") },
        { "value of another kind", PlistText.With($"\t<key>{Key}</key>\n\t<true/>\n\t<key>Other</key>\n\t<string>x</string>\n") },
        { "key given twice", PlistText.With($"\t<key>{Key}</key>\n\t<string>a</string>\n\t<key>Other</key>\n\t<string>x</string>\n\t<key>{Key}</key>\n\t<string>b</string>\n") },
        { "key with no value", PlistText.With($"\t<key>Other</key>\n\t<string>x</string>\n\t<key>{Key}</key>\n") },
        { "empty dictionary", "<?xml version=\"1.0\"?><plist version=\"1.0\"><dict/></plist>" },
        { "no declaration, no doctype", "<plist version=\"1.0\"><dict><key>Other</key><string>x</string></dict></plist>" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Setting_a_string_leaves_exactly_one_entry_with_the_new_text_and_keeps_the_rest(string _, string text)
    {
        var before = PropertyList.Parse(text);
        // Kept in file order, since the last assertion compares sequences: the edit may neither
        // drop nor reorder the other keys.
        var otherKeys = before.Root.Keys.Where(k => k != Key).ToList();

        before.Root.SetString(Key, "new text");
        // Going through text checks what would be written to a file, not just the state in memory.
        var after = PropertyList.Parse(before.ToText());

        Assert.Equal("new text", after.Root.GetString(Key));
        // GetString alone would not reveal a second entry left over from the "key given twice"
        // list.
        Assert.Single(after.Root.Keys, k => k == Key);
        Assert.Equal(otherKeys, after.Root.Keys.Where(k => k != Key));
    }

    [Fact]
    public void The_rest_of_the_file_is_written_back_as_it_was()
    {
        var plist = PropertyList.Parse(PlistText.Plain);

        plist.Root.SetString(Key, "why we ask");
        var text = plist.ToText();

        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" + PlistText.Doctype + "\n<plist version=\"1.0\">", text);
        // The new entry goes after the last existing one, just before the closing tag, indented
        // with a tab like its neighbours. Line endings are normalised first, so this check is
        // about order and tabs.
        Assert.Contains("\t<array>\n\t\t<string>arm64</string>\n\t</array>\n\t<key>" + Key + "</key>\n\t<string>why we ask</string>\n</dict>", text.ReplaceLineEndings("\n"));
        Assert.Equal("Seafloor", PropertyList.Parse(text).Root.GetString("CFBundleName"));
    }

    [Fact]
    public void Text_needing_escapes_survives_the_round_trip()
    {
        var plist = PropertyList.Parse(PlistText.Plain);

        // The ampersand and "<" would break the XML if written raw, so they must be escaped on
        // writing and restored on reading.
        plist.Root.SetString(Key, "ads & <offers> \"for you\"");

        Assert.Equal("ads & <offers> \"for you\"", PropertyList.Parse(plist.ToText()).Root.GetString(Key));
    }

    /// <summary>
    /// The cases fail at different stages: the first two are not well-formed XML, the third has the
    /// wrong root, and the last is a plist whose content is not a dictionary.
    /// </summary>
    [Theory]
    [InlineData("<plist><dict>", "not a readable property list")]
    [InlineData("", "not a readable property list")]
    [InlineData("<settings><dict/></settings>", "the root element is <settings>")]
    [InlineData("<plist version=\"1.0\"><array/></plist>", "no top-level <dict>")]
    public void A_file_that_is_not_a_property_list_is_refused_in_one_line(string text, string expected)
    {
        var e = Assert.Throws<PropertyListException>(() => PropertyList.Parse(text));

        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The first reference names an entity that loads an outside file, the second a harmless one
    /// defined inline. Both must be refused, so the rule does not depend on what an entity
    /// contains.
    /// </summary>
    [Theory]
    [InlineData("&leak;")]
    [InlineData("&a;")]
    public void Entities_are_never_expanded_and_outside_files_never_read(string reference)
    {
        // The file really exists and has known content, so an entity that did get resolved would
        // leave a visible trace.
        var secret = Path.Combine(Path.GetTempPath(), "seafloor-secret-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(secret, "SECRET-CONTENT");
        try
        {
            var text = $"""
                <?xml version="1.0"?>
                <!DOCTYPE plist [ <!ENTITY leak SYSTEM "file://{secret}"> <!ENTITY a "aaaaaaaaaa"> ]>
                <plist version="1.0"><dict><key>{Key}</key><string>{reference}</string></dict></plist>
                """;

            var e = Assert.Throws<PropertyListException>(() => PropertyList.Parse(text));

            // ToString includes inner exceptions, so content leaking through a wrapped parser
            // error would be found too.
            Assert.DoesNotContain("SECRET-CONTENT", e.ToString());
        }
        finally
        {
            File.Delete(secret);
        }
    }
}
