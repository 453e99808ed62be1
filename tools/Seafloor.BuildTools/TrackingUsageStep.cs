namespace Seafloor.BuildTools;

/// <summary>Writes the tracking-usage description into an iOS build's Info.plist; other builds are left alone.</summary>
public static class TrackingUsageStep
{
    public const string PlistName = "Info.plist";
    public const string Key = "NSUserTrackingUsageDescription";
    public const string Description = "Your data will be used to provide you a better and personalized ad experience.";

    [PostBuildStep(0)]
    public static void Apply(BuildTarget target, string outputFolder)
    {
        if (target != BuildTarget.IOS) return;
        var path = Path.Combine(outputFolder, PlistName);
        var plist = PropertyList.Load(path);
        plist.Root.SetString(Key, Description);
        plist.Save(path);
    }
}
