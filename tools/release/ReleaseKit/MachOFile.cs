/*
 * Reads the headers of Mach-O files, both single-processor ones and universal ones that bundle
 * several. IsMachO is a cheap test on the first four bytes, so it also works on a short head of a
 * file, while Read needs the whole file. Read finds where each slice lies and passes it to Thin,
 * which walks the load commands and builds a Slice. Broken sizes or offsets end in
 * InvalidDataException, which DownloadCheck's Guard reports.
 */
using System.Buffers.Binary;

namespace ReleaseKit;

/// <summary>What a Mach-O file says of itself: per processor slice its kind, the oldest macOS it runs on, and whether it is signed.</summary>
public static class MachOFile
{
    /// <summary>
    /// Compared as whole values with the header's processor field; in both, the 0x01000000 bit
    /// marks the 64-bit variant.
    /// </summary>
    public const int CpuX64 = 0x01000007;
    public const int CpuArm64 = 0x0100000C;
    public const int Executable = 2;
    public const int Dylib = 6;

    private const uint LcBuildVersion = 0x32, LcVersionMinMacos = 0x24, LcCodeSignature = 0x1D;
    /// <summary>
    /// Limits on counts taken from the file, checked before they steer a loop or a size
    /// calculation.
    /// </summary>
    private const int MaxSlices = 8, MaxCommands = 4096;

    /// <param name="MinimumMacos">The macOS version the slice asks for (LC_BUILD_VERSION or LC_VERSION_MIN_MACOSX), null when it names none.</param>
    public sealed record Slice(int Cpu, int FileType, Version? MinimumMacos, bool HasSignature);

    /// <summary>
    /// The first two magics are read as little-endian, 64-bit and 32-bit; a universal file's header
    /// is big-endian, whatever its slices are.
    /// </summary>
    public static bool IsMachO(ReadOnlySpan<byte> file) =>
        file.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(file) is 0xFEEDFACF or 0xFEEDFACE
        || file.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(file) == 0xCAFEBABE;

    /// <summary>
    /// Gives the slices in file order; a file for a single processor gives a list of one.
    /// </summary>
    public static List<Slice> Read(byte[] file)
    {
        if (file.Length < 32) throw new InvalidDataException("too short for a Mach-O file");
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == 0xCAFEBABE)
        {
            int count = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4));
            // An 8-byte header is followed by 20 bytes per slice, so two slices need 48 bytes.
            // Testing the count first keeps the product small.
            if (count is < 1 or > MaxSlices || 8 + 20 * count > file.Length) throw new InvalidDataException($"a universal file with {count} slices");
            var slices = new List<Slice>();
            for (int i = 0; i < count; i++)
            {
                var arch = file.AsSpan(8 + 20 * i);
                int offset = BinaryPrimitives.ReadInt32BigEndian(arch[8..]), size = BinaryPrimitives.ReadInt32BigEndian(arch[12..]);
                // Added as long, since two large int values could wrap round to a negative sum and
                // pass.
                if (offset < 0 || size < 0 || (long)offset + size > file.Length) throw new InvalidDataException("a universal slice runs past the end");
                slices.Add(Thin(file.AsSpan(offset, size)));
            }
            return slices;
        }
        return new List<Slice> { Thin(file) };
    }

    /// <summary>
    /// m must start at the slice's own header, because all offsets here count from there.
    /// </summary>
    private static Slice Thin(ReadOnlySpan<byte> m)
    {
        // Too short a slice gets magic 0 and so fails the next test instead of being read out of
        // range.
        uint magic = m.Length >= 28 ? BinaryPrimitives.ReadUInt32LittleEndian(m) : 0;
        if (magic is not (0xFEEDFACF or 0xFEEDFACE)) throw new InvalidDataException("not a little-endian Mach-O file");
        int cpu = BinaryPrimitives.ReadInt32LittleEndian(m[4..]);
        int fileType = BinaryPrimitives.ReadInt32LittleEndian(m[12..]);
        int commands = BinaryPrimitives.ReadInt32LittleEndian(m[16..]);
        if (commands is < 0 or > MaxCommands) throw new InvalidDataException($"{commands} load commands");
        // The 64-bit header has four bytes more than the 32-bit one, and the load commands start
        // right after it.
        int at = magic == 0xFEEDFACF ? 32 : 28;
        // Stays null if no command names a macOS version; if several do, the last one wins. A
        // packed 0x000B0100 becomes 11.1.0.
        Version? minimum = null;
        bool hasSignature = false;
        for (int i = 0; i < commands; i++)
        {
            if (at + 8 > m.Length) throw new InvalidDataException("the load commands run past the end");
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(m[at..]);
            int size = BinaryPrimitives.ReadInt32LittleEndian(m[(at + 4)..]);
            // A size below 8 could not cover the command's own type and size fields, and a size of
            // 0 would leave the loop reading the same command again.
            if (size < 8 || at + (long)size > m.Length) throw new InvalidDataException("a load command runs past the end");
            // LC_BUILD_VERSION: platform, then minos; LC_VERSION_MIN_MACOSX: version first
            if (cmd == LcBuildVersion && size >= 16 && BinaryPrimitives.ReadUInt32LittleEndian(m[(at + 8)..]) == 1)
                minimum = Nibbles(BinaryPrimitives.ReadUInt32LittleEndian(m[(at + 12)..]));
            else if (cmd == LcVersionMinMacos && size >= 16) minimum = Nibbles(BinaryPrimitives.ReadUInt32LittleEndian(m[(at + 8)..]));
            else if (cmd == LcCodeSignature) hasSignature = true;
            at += size;
        }
        return new Slice(cpu, fileType, minimum, hasSignature);
    }

    /// <summary>A version packed as xxxx.yy.zz.</summary>
    private static Version Nibbles(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));

    /// <summary>
    /// An unknown processor is shown in hex, so 7 gives "cpu 0x7".
    /// </summary>
    public static string CpuName(int cpu) => cpu switch { CpuX64 => "x86_64", CpuArm64 => "arm64", _ => $"cpu 0x{cpu:x}" };
}
