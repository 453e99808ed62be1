using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Seafloor.Engine.Files;

namespace Seafloor.BuildTools;

/// <summary>
/// An XML property list, read with DTD processing off and no resolver, so a file can neither
/// expand entities nor make the tool read anything else. The document type line, if any, is
/// kept as written; the rest keeps its layout apart from the entries that are changed.
/// </summary>
public sealed class PropertyList
{
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Real property lists nest a handful deep; past this a file is refused before it is parsed.</summary>
    public const int MaxDepth = 256;

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        MaxCharactersInDocument = MaxFileBytes,
    };

    private readonly XDocument _document;
    private readonly string? _doctype;

    private PropertyList(XDocument document, string? doctype, PlistDictionary root)
    {
        _document = document;
        _doctype = doctype;
        Root = root;
    }

    /// <summary>The top-level dictionary.</summary>
    public PlistDictionary Root { get; }

    public static PropertyList Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The document type is kept as written and never read: the reader's own skipping of it
        // stumbles on a bracket inside a comment of its internal subset, so it never sees it.
        var (doctypeStart, doctypeLength) = FindDoctype(text);
        var doctype = doctypeLength > 0 ? text.Substring(doctypeStart, doctypeLength) : null;
        if (doctype is not null)
            text = string.Concat(text.AsSpan(0, doctypeStart), new string(doctype.Select(c => c is '\n' or '\r' ? c : ' ').ToArray()), text.AsSpan(doctypeStart + doctypeLength));
        XDocument document;
        try
        {
            // Building the tree of a deeply nested file costs time by the square of its depth:
            // one plain pass, linear in the file, refuses such a file first.
            using (var scan = XmlReader.Create(new StringReader(text), ReaderSettings))
                while (scan.Read())
                    if (scan.Depth > MaxDepth)
                        throw new PropertyListException($"the property list nests deeper than {MaxDepth} levels (line {((IXmlLineInfo)scan).LineNumber})");
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
            document = XDocument.Load(reader, LoadOptions.PreserveWhitespace);
        }
        catch (XmlException e)
        {
            throw new PropertyListException($"not a readable property list: {e.Message}", e);
        }
        if (document.Root is not { Name.LocalName: "plist" } plist)
            throw new PropertyListException($"not a property list: the root element is <{document.Root?.Name.LocalName}>, not <plist>");
        if (plist.Elements().FirstOrDefault() is not { Name.LocalName: "dict" } dict)
            throw new PropertyListException("the property list has no top-level <dict>");
        return new PropertyList(document, doctype, new PlistDictionary(dict));
    }

    /// <summary>Reads and parses a file; every failure is a <see cref="PropertyListException"/> naming the file.</summary>
    public static PropertyList Load(string path)
    {
        string text;
        try
        {
            text = Decode(AtomicFile.ReadBounded(path, MaxFileBytes));
        }
        catch (PropertyListException e)
        {
            throw new PropertyListException($"{path}: {e.Message}", e);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new PropertyListException($"{path} does not exist", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new PropertyListException($"{path} cannot be read: {e.Message}", e);
        }
        try
        {
            return Parse(text.TrimStart('\uFEFF'));
        }
        catch (PropertyListException e)
        {
            throw new PropertyListException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>The whole list as UTF-8 XML text.</summary>
    public string ToText()
    {
        var settings = new XmlWriterSettings
        {
            OmitXmlDeclaration = true,
            Indent = false,
            NewLineHandling = NewLineHandling.None,
            ConformanceLevel = ConformanceLevel.Fragment,
        };
        var text = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        foreach (var node in _document.Nodes())
        {
            if (node is XDocumentType or XText) continue; // the layout between top-level nodes is ours
            if (node == _document.Root && _doctype is not null) text.Append(_doctype).Append('\n');
            using (var writer = XmlWriter.Create(text, settings)) node.WriteTo(writer);
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Writes the list so that a failure midway leaves the old file whole.</summary>
    public void Save(string path)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(ToText()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PropertyListException($"{path} cannot be written: {e.Message}", e);
        }
    }

    private static readonly Regex Declaration = new("""^<\?xml[^>]*?\sencoding\s*=\s*["'](?<name>[A-Za-z0-9._-]+)["']""", RegexOptions.CultureInvariant);

    /// <summary>
    /// The file's text in the encoding it declares: UTF-8 (also with a byte-order mark, or when
    /// nothing is declared) or ISO-8859-1. Anything else, or bytes that are not what the file
    /// declares, is refused in one line rather than read as broken text. The list is saved as UTF-8.
    /// </summary>
    public static string Decode(byte[] bytes)
    {
        if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return Utf8(bytes.AsSpan(3), "UTF-8");
        if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) || bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
            throw new PropertyListException("the file is UTF-16; save it as UTF-8");
        // The declaration is ASCII in every encoding this tool reads.
        var head = Encoding.Latin1.GetString(bytes.AsSpan(0, Math.Min(bytes.Length, 200)));
        var declared = Declaration.Match(head) is { Success: true } m ? m.Groups["name"].Value : "UTF-8";
        return declared.ToUpperInvariant() switch
        {
            "UTF-8" or "UTF8" => Utf8(bytes, declared),
            "ISO-8859-1" or "ISO_8859-1" or "LATIN1" or "LATIN-1" or "L1" => Encoding.Latin1.GetString(bytes),
            "US-ASCII" or "ASCII" when !bytes.Any(b => b > 0x7F) => Encoding.ASCII.GetString(bytes),
            _ => throw new PropertyListException($"the file declares the encoding \"{TextOf(declared)}\", which this tool does not read (UTF-8 and ISO-8859-1 are)"),
        };
    }

    private static string Utf8(ReadOnlySpan<byte> bytes, string declared)
    {
        try
        {
            return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new PropertyListException($"the file declares {TextOf(declared)} but holds a byte that is not (at offset {e.Index})");
        }
    }

    private static string TextOf(string name) => name.Length <= 40 ? name : name[..40] + "...";

    // The reader skips the document type declaration, so it is found in the text: after the XML
    // declaration, comments and processing instructions, and before the root element.
    private static (int Start, int Length) FindDoctype(string text)
    {
        var i = 0;
        while (true)
        {
            while (i < text.Length && (char.IsWhiteSpace(text[i]) || text[i] == '\uFEFF')) i++;
            if (Skip(text, ref i, "<?", "?>") || Skip(text, ref i, "<!--", "-->")) continue;
            if (string.CompareOrdinal(text, i, "<!DOCTYPE", 0, 9) != 0) return (0, 0);
            var start = i;
            var depth = 0;
            char quote = '\0';
            for (; i < text.Length; i++)
            {
                var c = text[i];
                // A comment or processing instruction in the internal subset may hold quotes and brackets.
                if (quote == '\0' && depth > 0 && (Skip(text, ref i, "<!--", "-->") || Skip(text, ref i, "<?", "?>")))
                {
                    i--;
                    continue;
                }
                if (quote != '\0') { if (c == quote) quote = '\0'; }
                else if (c is '"' or '\'') quote = c;
                else if (c == '[') depth++;
                else if (c == ']') depth--;
                else if (c == '>' && depth <= 0) return (start, i + 1 - start);
            }
            return (0, 0);
        }
    }

    private static bool Skip(string text, ref int i, string open, string close)
    {
        if (string.CompareOrdinal(text, i, open, 0, open.Length) != 0) return false;
        var end = text.IndexOf(close, i + open.Length, StringComparison.Ordinal);
        i = end < 0 ? text.Length : end + close.Length;
        return true;
    }
}
