namespace Seafloor.BuildTools;

/// <summary>
/// Marks a static method taking (<see cref="BuildTarget"/>, output folder) as a step that runs
/// after every build; lower orders run first.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class PostBuildStepAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
