namespace Seafloor.Desktop.Rendering;

/// <summary>The graphics driver cannot do what the window needs of it (a shader it will not compile): the run ends with one line.</summary>
public sealed class GraphicsDriverException(string message) : InvalidOperationException(message);
