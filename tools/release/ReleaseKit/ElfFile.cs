using System.Buffers.Binary;

namespace ReleaseKit;

/// <summary>The processor and kind an ELF file is built for, read from its header.</summary>
public static class ElfFile
{
    public const int MachineX64 = 62;
    public const int MachineArm64 = 183;

    public sealed record Header(bool Is64Bit, int Machine, int Type);

    public static Header? Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 20 || file[0] != 0x7F || file[1] != 'E' || file[2] != 'L' || file[3] != 'F' || file[5] != 1) return null;
        return new Header(file[4] == 2, BinaryPrimitives.ReadUInt16LittleEndian(file[18..]), BinaryPrimitives.ReadUInt16LittleEndian(file[16..]));
    }
}
