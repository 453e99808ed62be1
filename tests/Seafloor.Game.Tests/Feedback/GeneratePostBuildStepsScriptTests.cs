using Seafloor.Game.Feedback;

namespace Seafloor.Game.Tests.Feedback;

// The text itself is compiled and run against the build tools in Seafloor.BuildTools.Tests.
public class GeneratePostBuildStepsScriptTests
{
    [Fact]
    public void The_step_lives_in_the_editor_folder_and_declares_the_step_class_beside_the_panel()
    {
        Assert.Equal("Assets/Editor/PostBuildStep.cs", GeneratePostBuildStepsScript.k_DefaultPath);
        Assert.Contains($"namespace {typeof(ATTInformationPanel).Namespace}", GeneratePostBuildStepsScript.fileContent);
        Assert.Contains("class PostBuildStep", GeneratePostBuildStepsScript.fileContent);
    }
}
