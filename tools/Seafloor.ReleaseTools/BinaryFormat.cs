namespace Seafloor.ReleaseTools;

/// <summary>The executable formats the release targets run.</summary>
public enum BinaryFormat
{
    Unknown,
    ElfX64,
    PeX64,
    MachOArm64,
}
