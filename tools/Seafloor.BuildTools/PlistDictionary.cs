using System.Xml.Linq;

namespace Seafloor.BuildTools;

/// <summary>A &lt;dict&gt; of a property list: &lt;key&gt; elements, each followed by its value element.</summary>
public sealed class PlistDictionary
{
    private readonly XElement _dict;

    internal PlistDictionary(XElement dict) => _dict = dict;

    public IReadOnlyList<string> Keys => KeyElements().Select(k => k.Value).ToArray();

    /// <summary>The value of <paramref name="key"/> when it is a string entry, else null.</summary>
    public string? GetString(string key)
    {
        var keyElement = KeyElements().FirstOrDefault(k => k.Value == key);
        return ValueOf(keyElement) is { Name.LocalName: "string" } value ? value.Value : null;
    }

    /// <summary>Makes <paramref name="key"/> a string entry holding <paramref name="value"/>, replacing a value of any kind.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        var matches = KeyElements().Where(k => k.Value == key).ToList();
        var entry = new XElement(_dict.Name.Namespace + "string", value);
        if (matches.Count == 0)
        {
            Append(key, entry);
            return;
        }
        var first = matches[0];
        if (ValueOf(first) is { } old) old.ReplaceWith(entry);
        else first.AddAfterSelf(entry);
        // A key given twice is ambiguous to every reader; keep only the entry just written.
        foreach (var duplicate in matches.Skip(1)) RemoveEntry(duplicate);
    }

    private IEnumerable<XElement> KeyElements() => _dict.Elements().Where(e => e.Name.LocalName == "key");

    private static XElement? ValueOf(XElement? keyElement)
    {
        if (keyElement?.ElementsAfterSelf().FirstOrDefault() is not { } next) return null;
        return next.Name.LocalName == "key" ? null : next;
    }

    private void Append(string key, XElement entry)
    {
        // Follow the file's own layout: the indent of its first entry and the break before </dict>.
        var indent = _dict.Elements().FirstOrDefault()?.PreviousNode is XText { Value: var lead } && string.IsNullOrWhiteSpace(lead) ? lead : null;
        var keyElement = new XElement(_dict.Name.Namespace + "key", key);
        if (_dict.LastNode is XText tail && string.IsNullOrWhiteSpace(tail.Value))
        {
            if (indent is not null) tail.AddBeforeSelf(new XText(indent), keyElement, new XText(indent), entry);
            else tail.AddBeforeSelf(keyElement, entry);
        }
        else if (indent is not null) _dict.Add(new XText(indent), keyElement, new XText(indent), entry);
        else _dict.Add(keyElement, entry);
    }

    private static void RemoveEntry(XElement keyElement)
    {
        var value = ValueOf(keyElement);
        if (keyElement.PreviousNode is XText lead && string.IsNullOrWhiteSpace(lead.Value)) lead.Remove();
        if (value?.PreviousNode is XText between && string.IsNullOrWhiteSpace(between.Value)) between.Remove();
        value?.Remove();
        keyElement.Remove();
    }
}
