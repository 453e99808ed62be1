/*
 * Feeds PropertyList raw bytes and unusual but legal XML, to pin down what it reads, what it
 * refuses and what it keeps when writing. Encoding tests go through files, because the bytes
 * matter: Named builds the text, the test encodes it, Write stores it and Load reads it. Nesting
 * and document type tests use Parse on strings, where no encoding is involved. Refusals must come
 * as PropertyListException.
 */
using System.Text;

namespace Seafloor.BuildTools.Tests;

/// <summary>Property lists as other tools write them: other encodings, deep nesting, rich document types.</summary>
public sealed class PlistEncodingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-plist-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(byte[] bytes)
    {
        var path = Path.Combine(_folder, "Info.plist");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// An empty declaration leaves a newline before the root element, which XML allows only because
    /// no declaration follows it. The é takes one byte in Latin-1 and two in UTF-8, so decoding
    /// with the wrong one of the two changes or breaks the name.
    /// </summary>
    private static string Named(string declaration) =>
        declaration + "\n<plist version=\"1.0\">\n<dict>\n\t<key>CFBundleName</key>\n\t<string>Café Océan</string>\n</dict>\n</plist>\n";

    // The name holds é: in each encoding the file declares, it must come back as é, saved as UTF-8.
    [Theory]
    [InlineData("<?xml version=\"1.0\" encoding=\"ISO-8859-1\"?>", "latin1")]
    [InlineData("<?xml version='1.0' encoding='iso-8859-1'?>", "latin1")]
    [InlineData("<?xml version=\"1.0\" encoding=\"UTF-8\"?>", "utf8")]
    [InlineData("<?xml version=\"1.0\"?>", "utf8")]
    [InlineData("", "utf8-bom")]
    public void The_declared_encoding_is_honoured_and_the_list_is_saved_as_utf8(string declaration, string encoding)
    {
        var text = Named(declaration);
        // GetBytes never emits a byte order mark, so the "utf8-bom" case puts the three bytes in
        // front by hand.
        var bytes = encoding switch
        {
            "latin1" => Encoding.Latin1.GetBytes(text),
            "utf8-bom" => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)],
            _ => Encoding.UTF8.GetBytes(text),
        };
        var path = Write(bytes);

        var plist = PropertyList.Load(path);
        Assert.Equal("Café Océan", plist.Root.GetString("CFBundleName"));
        plist.Root.SetString(TrackingUsageStep.Key, "why");
        plist.Save(path);

        var saved = File.ReadAllBytes(path);
        // The saved file must name UTF-8 whatever the input declared, even when it had no
        // declaration, or its next reader would decode it wrongly.
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"UTF-8\"?>", Encoding.UTF8.GetString(saved));
        // This decoder throws on invalid bytes instead of replacing them, so a file saved in
        // another encoding cannot slip through.
        Assert.Equal("Café Océan", PropertyList.Parse(new UTF8Encoding(false, true).GetString(saved)).Root.GetString("CFBundleName"));
    }

    [Theory]
    [InlineData("<?xml version=\"1.0\" encoding=\"Shift_JIS\"?>", "declares the encoding \"Shift_JIS\", which this tool does not read")]
    [InlineData("<?xml version=\"1.0\" encoding=\"UTF-8\"?>", "declares UTF-8 but holds a byte that is not")]
    public void A_file_in_an_encoding_it_does_not_declare_or_read_is_refused_in_one_line(string declaration, string expected)
    {
        // Both cases get Latin-1 bytes. Under the UTF-8 declaration, 0xE9 announces a three-byte
        // sequence but a space follows it, so decoding fails; Shift_JIS is refused by its name.
        var path = Write(Encoding.Latin1.GetBytes(Named(declaration)));
        var before = File.ReadAllBytes(path);

        var e = Assert.Throws<PropertyListException>(() => PropertyList.Load(path));

        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_utf16_file_is_refused_in_one_line()
    {
        // Encoding.Unicode is little-endian UTF-16, and 0xFF 0xFE is the matching byte order mark.
        var path = Write([0xFF, 0xFE, .. Encoding.Unicode.GetBytes(Named("<?xml version=\"1.0\" encoding=\"UTF-16\"?>"))]);

        Assert.Contains("UTF-16", Assert.Throws<PropertyListException>(() => PropertyList.Load(path)).Message);
    }

    /// <summary>
    /// The arrays sit inside plist and dict, so the innermost is at level depth + 2: MaxDepth - 3
    /// arrays reach MaxDepth - 1 and are read, while MaxDepth + 1 arrays reach MaxDepth + 3 and are
    /// refused. The 100,000 case matters because a stack overflow in a recursive reader ends the
    /// process and cannot be caught.
    /// </summary>
    [Theory]
    [InlineData(PropertyList.MaxDepth - 3, true)]
    [InlineData(PropertyList.MaxDepth + 1, false)]
    [InlineData(100_000, false)]
    public void Nesting_deeper_than_any_real_list_is_refused_before_it_is_parsed(int depth, bool read)
    {
        var text = "<plist version=\"1.0\"><dict><key>Deep</key>" + string.Concat(Enumerable.Repeat("<array>", depth))
                   + string.Concat(Enumerable.Repeat("</array>", depth)) + "</dict></plist>";

        // Gives null when nothing is thrown, so one test body serves both the accepted and the
        // refused depths.
        var thrown = Record.Exception(() => PropertyList.Parse(text));

        if (read) Assert.Null(thrown);
        else Assert.Contains($"nests deeper than {PropertyList.MaxDepth} levels", Assert.IsType<PropertyListException>(thrown).Message);
    }

    // Comments and processing instructions in the internal subset may hold quotes and brackets.
    [Theory]
    [InlineData("<!DOCTYPE plist [ <!-- it's here --> ]>")]
    [InlineData("<!DOCTYPE plist [ <!-- a ] inside --> ]>")]
    [InlineData("<!DOCTYPE plist [ <!-- \"x --> <!ENTITY name \"v\"> ]>")]
    [InlineData("<!DOCTYPE plist PUBLIC \"-//Test//DTD PLIST 1.0//EN\" \"x.dtd\" [ <?note don't ] stop?> ]>")]
    public void A_document_type_with_comments_in_its_subset_is_kept_as_written(string doctype)
    {
        // Each document type holds a quote or a "]" that does not count as markup. A scan that
        // paired quotes or stopped at the first "]" without skipping comments and instructions
        // would misjudge where the subset ends.
        var plist = PropertyList.Parse($"<?xml version=\"1.0\"?>\n{doctype}\n<plist version=\"1.0\"><dict><key>A</key><string>b</string></dict></plist>");

        plist.Root.SetString(TrackingUsageStep.Key, "why");
        var text = plist.ToText();

        // The newlines on both sides also pin the document type's place, directly between the
        // declaration and the root element.
        Assert.Contains("\n" + doctype + "\n<plist", text);
        Assert.Equal("b", PropertyList.Parse(text).Root.GetString("A"));
    }
}
