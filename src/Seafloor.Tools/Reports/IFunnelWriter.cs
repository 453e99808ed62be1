namespace Seafloor.Tools.Reports;

/// <summary>Where the report's rows go, one at a time in level order, in one of the report's formats.</summary>
public interface IFunnelWriter
{
    void Write(LevelFunnelRow row);

    /// <summary>Closes the output after the last row (also when there was none).</summary>
    void End();
}
