namespace Seafloor.Game.Feedback;

/// <summary>
/// The build step that writes the tracking-usage description into an iOS build's property
/// list, as source text for the game's build tools. The running game never reads it.
/// </summary>
public static class GeneratePostBuildStepsScript
{
#pragma warning disable IDE1006 // the game's fixed names
    public const string k_FileName = "PostBuildStep.cs";
    public const string k_DefaultFolder = "Assets/Editor";
    public const string k_DefaultPath = k_DefaultFolder + "/" + k_FileName;
#pragma warning restore IDE1006

    /// <summary>
    /// A complete C# source file for the build tools (Seafloor.BuildTools). It only compiles
    /// into iOS builds, where SEAFLOOR_IOS is defined.
    /// </summary>
#pragma warning disable IDE1006 // the game's fixed name
    public static readonly string fileContent = """
        #if SEAFLOOR_IOS
        using System.IO;
        using Seafloor.BuildTools;

        namespace Seafloor.Game.Feedback
        {
            public static class PostBuildStep
            {
                private const string TrackingDescription = "Your data will be used to provide you a better and personalized ad experience.";

                [PostBuildStep(0)]
                public static void AfterBuild(BuildTarget buildTarget, string outputFolder)
                {
                    if (buildTarget != BuildTarget.IOS) return;

                    // Load and Save read the encoding the file declares, refuse what is not a
                    // regular file, and write atomically through a link, keeping the file's mode.
                    var plistPath = Path.Combine(outputFolder, "Info.plist");
                    var plist = PropertyList.Load(plistPath);
                    plist.Root.SetString("NSUserTrackingUsageDescription", TrackingDescription);
                    plist.Save(plistPath);
                }
            }
        }
        #endif

        """;
#pragma warning restore IDE1006
}
