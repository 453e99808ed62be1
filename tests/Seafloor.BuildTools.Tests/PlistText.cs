/*
 * Builds complete property list texts around a given dictionary body, so tests only spell out the
 * entries they care about.
 */
namespace Seafloor.BuildTools.Tests;

/// <summary>Small property lists for the tests, laid out as a build writes them.</summary>
internal static class PlistText
{
    public const string Doctype = """<!DOCTYPE plist PUBLIC "-//Test//DTD PLIST 1.0//EN" "http://example.invalid/PropertyList-1.0.dtd">""";

    /// <summary>
    /// The body must end with its own newline, because the closing dict tag follows it directly.
    /// </summary>
    public static string With(string dictBody) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        {Doctype}
        <plist version="1.0">
        <dict>
        {dictBody}</dict>
        </plist>
        """;

    /// <summary>
    /// The blank last line gives this text the final newline that With needs.
    /// </summary>
    public static readonly string Plain = With("""
        	<key>CFBundleName</key>
        	<string>Seafloor</string>
        	<key>UIRequiredDeviceCapabilities</key>
        	<array>
        		<string>arm64</string>
        	</array>

        """);
}
