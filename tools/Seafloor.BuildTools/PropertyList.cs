using System.Text;
using System.Xml;
using System.Xml.Linq;
using Seafloor.Engine.Platform;

namespace Seafloor.BuildTools;

/// <summary>
/// An XML property list, read with DTD processing off and no resolver, so a file can neither
/// expand entities nor make the tool read anything else. The document type line, if any, is
/// kept as written; the rest keeps its layout apart from the entries that are changed.
/// </summary>
public sealed class PropertyList
{
    public const long MaxFileBytes = 16 * 1024 * 1024;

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
        XDocument document;
        try
        {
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
        return new PropertyList(document, LeadingDoctype(text), new PlistDictionary(dict));
    }

    /// <summary>Reads and parses a file; every failure is a <see cref="PropertyListException"/> naming the file.</summary>
    public static PropertyList Load(string path)
    {
        string text;
        try
        {
            text = Encoding.UTF8.GetString(AtomicFile.ReadBounded(path, MaxFileBytes));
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

    // The reader skips the document type declaration, so it is found in the text: after the XML
    // declaration, comments and processing instructions, and before the root element.
    private static string? LeadingDoctype(string text)
    {
        var i = 0;
        while (true)
        {
            while (i < text.Length && (char.IsWhiteSpace(text[i]) || text[i] == '\uFEFF')) i++;
            if (Skip(text, ref i, "<?", "?>") || Skip(text, ref i, "<!--", "-->")) continue;
            if (string.CompareOrdinal(text, i, "<!DOCTYPE", 0, 9) != 0) return null;
            var start = i;
            var depth = 0;
            char quote = '\0';
            for (; i < text.Length; i++)
            {
                var c = text[i];
                if (quote != '\0') { if (c == quote) quote = '\0'; }
                else if (c is '"' or '\'') quote = c;
                else if (c == '[') depth++;
                else if (c == ']') depth--;
                else if (c == '>' && depth <= 0) return text[start..(i + 1)];
            }
            return null;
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
