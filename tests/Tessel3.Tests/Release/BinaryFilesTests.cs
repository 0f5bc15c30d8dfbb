/*
 * Checks that MachOFile and PeFile report the right facts about executables and refuse malformed
 * ones with InvalidDataException. The Mach-O inputs are built in memory by MachO from a few load
 * commands, then joined into a universal file or damaged at a chosen byte. The PE inputs are the
 * game's own assembly, read from disk and used whole, cut or altered.
 */
using System.Buffers.Binary;
using ReleaseKit;

namespace Tessel3.Tests.Release;

/// <summary>The readers behind the static checks, on files made here and on the game's own assembly.</summary>
public class BinaryFilesTests
{
    /// <summary>A thin 64-bit Mach-O header with the given load commands (each: command, then its words).</summary>
    internal static byte[] MachO(int cpu, int fileType, params uint[][] commands)
    {
        var body = new List<byte>();
        foreach (var c in commands)
        {
            body.AddRange(BitConverter.GetBytes(c[0]));
            // The size covers the command's own 8-byte head: the build version command has four
            // words after its number, so 8 + 16 = 24.
            body.AddRange(BitConverter.GetBytes((uint)(8 + 4 * (c.Length - 1))));
            foreach (var word in c.Skip(1)) body.AddRange(BitConverter.GetBytes(word));
        }
        // Eight words, 32 bytes in all; the command count and their total size must match the
        // body, as a reader walks the commands by them.
        var head = new uint[] { 0xFEEDFACF, (uint)cpu, 0, (uint)fileType, (uint)commands.Length, (uint)body.Count, 0, 0 };
        return head.SelectMany(BitConverter.GetBytes).Concat(body).ToArray();
    }

    /// <summary>
    /// Versions are packed as major in the upper 16 bits, then a byte each for minor and patch:
    /// 0x000F0000 is 15.0.0 and 0x000C0300 is 12.3.0.
    /// </summary>
    internal static readonly uint[] BuildVersion15 = { 0x32, 1, 0x000F0000, 0x000F0500, 0 };
    private static readonly uint[] VersionMin12_3 = { 0x24, 0x000C0300, 0x000F0000 };
    internal static readonly uint[] CodeSignature = { 0x1D, 0, 0 };

    [Fact]
    public void A_mach_o_file_tells_its_processor_its_oldest_macos_and_whether_it_is_signed()
    {
        var arm = MachOFile.Read(MachO(MachOFile.CpuArm64, MachOFile.Dylib, BuildVersion15, CodeSignature)).Single();
        Assert.Equal(new MachOFile.Slice(MachOFile.CpuArm64, MachOFile.Dylib, new Version(15, 0, 0), true), arm);
        var old = MachOFile.Read(MachO(MachOFile.CpuX64, MachOFile.Executable, VersionMin12_3)).Single();
        Assert.Equal(new MachOFile.Slice(MachOFile.CpuX64, MachOFile.Executable, new Version(12, 3, 0), false), old);
    }

    [Fact]
    public void A_universal_file_gives_each_slice()
    {
        var a = MachO(MachOFile.CpuArm64, MachOFile.Executable, BuildVersion15);
        var b = MachO(MachOFile.CpuX64, MachOFile.Executable, VersionMin12_3);
        var fat = new byte[64 + a.Length + b.Length];
        BinaryPrimitives.WriteUInt32BigEndian(fat, 0xCAFEBABE);
        BinaryPrimitives.WriteInt32BigEndian(fat.AsSpan(4), 2);
        // The universal header is big-endian, unlike the slices: 8 bytes, then 20 per entry, with
        // the offset 8 and the size 12 bytes into each. Two entries end at 48, before the first
        // slice at 64.
        foreach (var (slice, i, at) in new[] { (a, 0, 64), (b, 1, 64 + a.Length) })
        {
            BinaryPrimitives.WriteInt32BigEndian(fat.AsSpan(8 + 20 * i), BinaryPrimitives.ReadInt32LittleEndian(slice.AsSpan(4)));
            BinaryPrimitives.WriteInt32BigEndian(fat.AsSpan(16 + 20 * i), at);
            BinaryPrimitives.WriteInt32BigEndian(fat.AsSpan(20 + 20 * i), slice.Length);
            slice.CopyTo(fat, at);
        }
        Assert.Equal(new[] { (MachOFile.CpuArm64, new Version(15, 0, 0)), (MachOFile.CpuX64, new Version(12, 3, 0)) },
            MachOFile.Read(fat).Select(s => (s.Cpu, s.MinimumMacos!)));
    }

    [Fact]
    public void A_broken_mach_o_file_is_refused_rather_than_read_past_its_end()
    {
        var file = MachO(MachOFile.CpuArm64, MachOFile.Dylib, BuildVersion15);
        // Byte 36 is the first command's size, 4 bytes past the 32-byte header. A size of zero
        // would never move a reader on to the next command.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(36), 0);
        Assert.Throws<InvalidDataException>(() => MachOFile.Read(file));
        // 40 bytes keep the header and only the first 8 of the command's 24.
        Assert.Throws<InvalidDataException>(() => MachOFile.Read(MachO(MachOFile.CpuArm64, MachOFile.Dylib, BuildVersion15)[..40]));
    }

    [Fact]
    public void The_compiler_s_version_resource_in_the_game_assembly_is_read()
    {
        var dll = PeFile.Read(File.ReadAllBytes(typeof(Tessel3.Program).Assembly.Location));
        Assert.Equal(0x14C, dll.Machine);
        var (fileVersion, strings) = dll.VersionInfo();
        Assert.Equal(new Version(0, 0, 0, 0), fileVersion);
        Assert.Equal("Tessel 3", strings["ProductName"]);
        Assert.StartsWith("0.0.0-dev+", strings["ProductVersion"]);
        // The assembly carries no icons, and asking for them throws instead of giving an empty
        // list.
        Assert.Throws<InvalidDataException>(() => dll.IconSizes());
    }

    [Fact]
    public void A_cut_executable_is_refused()
    {
        var bytes = File.ReadAllBytes(typeof(Tessel3.Program).Assembly.Location);
        Assert.Throws<InvalidDataException>(() => PeFile.Read(bytes[..300]));
        // Breaks the leading "MZ" mark while the length stays whole, so the refusal cannot come
        // from a short file.
        bytes[0] = (byte)'X';
        Assert.Throws<InvalidDataException>(() => PeFile.Read(bytes));
    }
}
