/*
 * Compiles the build step that the game carries as source text, loads the result into the test
 * process and runs it on a temporary output folder. Compile turns the text into an assembly for a
 * given set of preprocessor symbols; PostBuildSteps then finds the step in that assembly and runs
 * it for a chosen target. The resulting plist is read back with PropertyList, so the step's output
 * is checked against what the tools themselves read and write.
 */
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Seafloor.Game.Feedback;

namespace Seafloor.BuildTools.Tests;

// The game carries its build step as text; compile that text against these build tools and run it.
public sealed class GeneratedPostBuildStepTests : IDisposable
{
    private readonly string _output = Directory.CreateTempSubdirectory("seafloor-step-").FullName;

    public void Dispose() => Directory.Delete(_output, recursive: true);

    /// <summary>
    /// Builds in memory. The symbols decide which conditional parts of the text exist, so calling
    /// it with none compiles the text as a build without SEAFLOOR_IOS would see it.
    /// </summary>
    private static Assembly Compile(params string[] symbols)
    {
        var tree = CSharpSyntaxTree.ParseText(
            GeneratePostBuildStepsScript.fileContent,
            new CSharpParseOptions(LanguageVersion.Latest, preprocessorSymbols: symbols));
        // The runtime lists the assemblies it can resolve in this one string, joined by the path
        // separator. The build tools assembly is appended because the step needs it, and Distinct
        // drops it again if it was already listed.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Append(typeof(PropertyList).Assembly.Location)
            .Distinct()
            .Select(path => MetadataReference.CreateFromFile(path));
        // Several tests load a compiled step into the same process, so each assembly gets a name
        // of its own.
        var compilation = CSharpCompilation.Create(
            "GeneratedPostBuildStep" + Guid.NewGuid().ToString("N"),
            [tree],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        using var image = new MemoryStream();
        var result = compilation.Emit(image);
        // Joining the diagnostics into the message shows the compiler errors when the carried text
        // no longer compiles.
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        return Assembly.Load(image.ToArray());
    }

    [Fact]
    public void On_an_ios_build_the_step_writes_the_same_description_the_tools_do()
    {
        File.WriteAllText(Path.Combine(_output, "Info.plist"), PlistText.Plain);
        var step = Compile("SEAFLOOR_IOS");

        var found = Assert.Single(PostBuildSteps.Find(step));
        Assert.Equal("Seafloor.Game.Feedback.PostBuildStep", found.DeclaringType!.FullName);
        PostBuildSteps.Run(BuildTarget.IOS, _output, step);

        var plist = PropertyList.Load(Path.Combine(_output, "Info.plist"));
        Assert.Equal(TrackingUsageStep.Description, plist.Root.GetString(TrackingUsageStep.Key));
    }

    // The step text reads the plist as the tools do: a declared ISO-8859-1 stays the text it was.
    [Fact]
    public void The_step_honours_the_encoding_the_plist_declares()
    {
        var path = Path.Combine(_output, "Info.plist");
        // Latin-1 stores é as the single byte 0xE9, which is not valid UTF-8 before a "<". A step
        // that ignored the declared encoding could not give the name back intact.
        File.WriteAllBytes(path, System.Text.Encoding.Latin1.GetBytes(
            PlistText.Plain.Replace("encoding=\"UTF-8\"", "encoding=\"ISO-8859-1\"").Replace("<string>Seafloor</string>", "<string>Fond marin é</string>")));
        var step = Compile("SEAFLOOR_IOS");

        PostBuildSteps.Run(BuildTarget.IOS, _output, step);

        var plist = PropertyList.Load(path);
        Assert.Equal("Fond marin é", plist.Root.GetString("CFBundleName"));
        Assert.Equal(TrackingUsageStep.Description, plist.Root.GetString(TrackingUsageStep.Key));
    }

    [Fact]
    public void On_other_builds_the_step_leaves_the_output_alone()
    {
        var path = Path.Combine(_output, "Info.plist");
        File.WriteAllText(path, PlistText.Plain);
        // Compiled with the iOS symbol on purpose: the step exists in the assembly, so only the
        // target passed to Run can keep it away from the file.
        var step = Compile("SEAFLOOR_IOS");

        PostBuildSteps.Run(BuildTarget.Android, _output, step);
        PostBuildSteps.Run(BuildTarget.Desktop, _output, step);

        Assert.Equal(PlistText.Plain, File.ReadAllText(path));
    }

    [Fact]
    public void Outside_ios_builds_the_text_compiles_to_nothing()
    {
        Assert.Empty(PostBuildSteps.Find(Compile()));
    }
}
