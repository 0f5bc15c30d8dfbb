/*
 * Parses a Windows executable or DLL from a byte array and keeps its header values and a copy of
 * each resource with a numeric type and id. Read is the way in: it checks the headers, builds the
 * section table and has ReadResources walk the three directory levels through Directory, with
 * Offset turning memory addresses into file positions. IconSizes and VersionInfo then work on the
 * collected Resources alone and throw if theirs is missing. Damaged structures are mostly answered
 * with InvalidDataException, which DownloadCheck's Guard turns into a reported problem.
 */
using System.Buffers.Binary;
using System.Text;

namespace ReleaseKit;

/// <summary>
/// A Windows executable read without running it: its processor, its subsystem (console or GUI), and the
/// resources it carries, with the two the release relies on, the icon group and the version, taken apart.
/// </summary>
public sealed class PeFile
{
    public const int MachineX64 = 0x8664;
    public const int SubsystemGui = 2;
    public const int SubsystemConsole = 3;
    public const int IconType = 3, IconGroupType = 14, VersionType = 16;

    /// <summary>
    /// Upper limit for the entries of one resource directory, whose counts come from the file.
    /// </summary>
    private const int MaxEntries = 1024;

    /// <summary>
    /// Type and Id are the numbers of the first two directory levels. The language is dropped, so
    /// two languages of one resource give two records with the same Type and Id.
    /// </summary>
    public sealed record Resource(int Type, int Id, byte[] Data);

    public int Machine { get; private init; }
    public int Subsystem { get; private init; }
    public bool Is64Bit { get; private init; }
    /// <summary>
    /// Filled by Read in directory order and empty for a file without resources. The lookups below
    /// take the first match.
    /// </summary>
    public List<Resource> Resources { get; } = new();

    /// <summary>
    /// Where a section lies in memory and where in the file; Offset uses both to translate
    /// addresses.
    /// </summary>
    private readonly record struct Section(uint VirtualAddress, uint VirtualSize, uint RawOffset, uint RawSize);

    public static PeFile Read(byte[] file)
    {
        // The MZ header is 0x40 bytes long, and its last four bytes, at 0x3C, hold the position of
        // the PE header.
        if (file.Length < 0x40 || file[0] != 'M' || file[1] != 'Z') throw new InvalidDataException("not an MZ executable");
        int pe = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(0x3C));
        // 24 bytes are the 4-byte signature and the 20-byte COFF header. The long literal keeps a
        // huge position from wrapping past the test.
        if (pe < 0 || pe + 24L > file.Length || BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(pe)) != 0x4550) throw new InvalidDataException("no PE header");
        var coff = file.AsSpan(pe + 4);
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(coff[2..]);
        int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(coff[16..]);
        int opt = pe + 24;
        // The section table of 40-byte headers follows the optional header, so both are measured
        // together. The minimum of 96 bytes covers the subsystem field at offset 68.
        if (opt + (long)optionalSize + 40L * sections > file.Length || optionalSize < 96) throw new InvalidDataException("the PE headers run past the end");
        int magic = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(opt));
        if (magic is not (0x10B or 0x20B)) throw new InvalidDataException($"unknown optional header 0x{magic:x}");
        // 0x20B marks the 64-bit layout and 0x10B the 32-bit one.
        bool is64 = magic == 0x20B;
        var result = new PeFile
        {
            Machine = BinaryPrimitives.ReadUInt16LittleEndian(coff),
            Subsystem = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(opt + 68)),
            Is64Bit = is64,
        };
        // The data directories start 16 bytes later in the 64-bit layout; in both, their count is
        // the four bytes just before them.
        int directories = opt + (is64 ? 112 : 96);
        int directoryCount = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(directories - 4));
        var table = new List<Section>();
        for (int i = 0; i < sections; i++)
        {
            // The header stores virtual size, virtual address, raw size and raw offset in that
            // order, from byte 8. The record takes address before size, hence the order 12, 8, 20,
            // 16.
            var s = file.AsSpan(opt + optionalSize + 40 * i);
            table.Add(new Section(BinaryPrimitives.ReadUInt32LittleEndian(s[12..]), BinaryPrimitives.ReadUInt32LittleEndian(s[8..]),
                BinaryPrimitives.ReadUInt32LittleEndian(s[20..]), BinaryPrimitives.ReadUInt32LittleEndian(s[16..])));
        }
        // The resource directory is the third 8-byte entry, at bytes 16 to 23 of the table, so it
        // is read only if the count and the optional header's size both reach that far.
        if (directoryCount > 2 && directories + 24 <= opt + optionalSize)
        {
            uint rva = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(directories + 16));
            // An address of 0 means the file has no resources. The sections must be known by now,
            // as the address is one in memory.
            if (rva != 0) result.ReadResources(file, table, Offset(table, rva, file.Length));
        }
        return result;
    }

    /// <summary>The sizes of the pictures in the icon group, each checked against the picture it points to.</summary>
    public List<int> IconSizes()
    {
        var group = Resources.FirstOrDefault(r => r.Type == IconGroupType) ?? throw new InvalidDataException("no icon group");
        var d = group.Data;
        int count = d.Length >= 6 ? BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(4)) : 0;
        // A group is a 6-byte header and 14 bytes per picture, so seven pictures need 104 bytes.
        if (count == 0 || 6 + 14 * count > d.Length) throw new InvalidDataException("an empty or cut icon group");
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var e = d.AsSpan(6 + 14 * i);
            // The side is stored in one byte, so 256 is written as 0, just as IconFiles.Ico does.
            int side = e[0] == 0 ? 256 : e[0];
            int id = BinaryPrimitives.ReadUInt16LittleEndian(e[12..]);
            var icon = Resources.FirstOrDefault(r => r.Type == IconType && r.Id == id) ?? throw new InvalidDataException($"the icon group names a missing icon {id}");
            // A picture may be a PNG or a bitmap. If it is neither, actual is null, which differs
            // from any size and throws below.
            var actual = PngCodec.Size(icon.Data) ?? BitmapSize(icon.Data);
            if (actual != (side, side)) throw new InvalidDataException($"icon {id} is listed as {side}x{side} but holds {actual}");
            sizes.Add(side);
        }
        return sizes;
    }

    /// <summary>The version resource: the numeric file version and the strings of its string table.</summary>
    public (Version FileVersion, Dictionary<string, string> Strings) VersionInfo()
    {
        var data = (Resources.FirstOrDefault(r => r.Type == VersionType) ?? throw new InvalidDataException("no version resource")).Data;
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        Version? fixedVersion = null;
        // The callback gets each node with its depth: the root is 0, and the single strings are at
        // 3. If a key occurs in more than one string table, the later value stays.
        Walk(data, 0, data.Length, 0, (key, value, depth) =>
        {
            // The numeric version sits in a 52-byte block that begins with this signature; without
            // it fixedVersion stays null and the method throws at the end.
            if (depth == 0 && key == "VS_VERSION_INFO" && value.Length >= 52 && BinaryPrimitives.ReadUInt32LittleEndian(value) == 0xFEEF04BD)
            {
                // Each half packs two 16-bit numbers: 0x00010002 and 0x00030000 give 1.2.3.0.
                uint ms = BinaryPrimitives.ReadUInt32LittleEndian(value[8..]), ls = BinaryPrimitives.ReadUInt32LittleEndian(value[12..]);
                fixedVersion = new Version((int)(ms >> 16), (int)(ms & 0xFFFF), (int)(ls >> 16), (int)(ls & 0xFFFF));
            }
            // VS_VERSION_INFO > StringFileInfo > string table > the strings
            if (depth == 3) strings[key] = Encoding.Unicode.GetString(value).TrimEnd('\0');
        });
        return (fixedVersion ?? throw new InvalidDataException("the version resource has no fixed file version"), strings);
    }

    /// <summary>One node of a version resource (length, value length, type, key, value, children), and its children in turn.</summary>
    private static void Walk(byte[] d, int at, int end, int depth, Action<string, ReadOnlySpan<byte>, int> visit)
    {
        // The loop goes through siblings and the recursion through children. The depth limit
        // bounds the recursion, and fewer than 6 bytes left cannot hold another node.
        while (at + 6 <= end && depth < 6)
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at));
            int valueLength = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at + 2));
            bool text = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at + 4)) == 1;
            // A length below 6 would not even cover the node's header, and 0 would keep the loop
            // on the same node.
            if (length < 6 || at + length > end) throw new InvalidDataException("a version resource node runs past its parent");
            // The key is UTF-16 text ended by a zero character, so it is searched two bytes at a
            // time.
            int key = at + 6, keyEnd = key;
            while (keyEnd + 1 < at + length && (d[keyEnd] | d[keyEnd + 1]) != 0) keyEnd += 2;
            var name = Encoding.Unicode.GetString(d, key, keyEnd - key);
            // Skips the key's terminator and then the padding. For the root, the 15 letters of
            // VS_VERSION_INFO end at 36, the terminator at 38, and the value starts at 40; its 52
            // bytes put the first child at 92.
            int value = Align(keyEnd + 2);
            // Text values give their length in characters, others in bytes. The result is cut to
            // what the node still has, down to 0.
            int valueBytes = Math.Min(text ? valueLength * 2 : valueLength, Math.Max(0, at + length - value));
            // Padding can carry value past the node's end, so the start is held back to keep the
            // span in range.
            visit(name, d.AsSpan(Math.Min(value, at + length), valueBytes), depth);
            Walk(d, Align(value + valueBytes), at + length, depth + 1, visit);
            at = Align(at + length);
        }
    }

    /// <summary>
    /// Rounds up to a multiple of four: 38 becomes 40, and 40 stays.
    /// </summary>
    private static int Align(int at) => (at + 3) & ~3;

    /// <summary>
    /// root is the file position of the resource section's top directory, from which all directory
    /// offsets count.
    /// </summary>
    private void ReadResources(byte[] file, List<Section> sections, int root)
    {
        // type > name > language; names given as strings are not used by the release and are passed over
        foreach (var (type, typeDir) in Directory(file, root, root))
            foreach (var (id, nameDir) in Directory(file, root, typeDir))
                foreach (var (_, leaf) in Directory(file, root, nameDir, leaves: true))
                {
                    if (leaf + 16 > file.Length) throw new InvalidDataException("a resource entry runs past the end");
                    // Unlike the directory offsets, a leaf gives its data as a memory address, so
                    // it has to go through the section table.
                    uint rva = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(leaf));
                    int size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(leaf + 4));
                    int offset = Offset(sections, rva, file.Length);
                    if (size < 0 || offset + (long)size > file.Length) throw new InvalidDataException("a resource runs past the end");
                    Resources.Add(new Resource(type, id, file.AsSpan(offset, size).ToArray()));
                }
    }

    /// <summary>
    /// Lists one directory's entries as id and file position. leaves says which kind is wanted:
    /// subdirectories for the upper two levels, data entries for the last.
    /// </summary>
    private static List<(int Id, int Offset)> Directory(byte[] file, int root, int at, bool leaves = false)
    {
        if (at + 16 > file.Length) throw new InvalidDataException("a resource directory runs past the end");
        int named = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at + 12));
        int ids = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at + 14));
        // The 16-byte header is followed by 8 bytes per entry, those with string names before
        // those with numbers.
        if (named + ids > MaxEntries || at + 16 + 8L * (named + ids) > file.Length) throw new InvalidDataException("a resource directory is too large");
        var entries = new List<(int, int)>();
        for (int i = 0; i < named + ids; i++)
        {
            uint name = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 16 + 8 * i));
            uint target = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 20 + 8 * i));
            // The top bit tells a subdirectory from a data entry: 0x80000020 is a subdirectory
            // 0x20 bytes after root.
            bool isDirectory = (target & 0x80000000) != 0;
            // a subdirectory must lie after its parent, so a crafted loop cannot recur without end
            int offset = root + (int)(target & 0x7FFFFFFF);
            if ((name & 0x80000000) != 0 || isDirectory == leaves || offset <= at) continue;
            entries.Add(((int)name, offset));
        }
        return entries;
    }

    /// <summary>
    /// Translates a memory address to a file position. With a section at address 0x1000 and raw
    /// offset 0x400, 0x1010 becomes 0x410. The result lies inside the file, but the caller must
    /// still check that its data fits.
    /// </summary>
    private static int Offset(List<Section> sections, uint rva, int fileLength)
    {
        // The larger of the two sizes is taken because a section's length in memory and in the
        // file can differ.
        foreach (var s in sections)
            if (rva >= s.VirtualAddress && rva < s.VirtualAddress + Math.Max(s.VirtualSize, s.RawSize))
            {
                long offset = s.RawOffset + (long)(rva - s.VirtualAddress);
                if (offset < fileLength) return (int)offset;
            }
        throw new InvalidDataException($"the address 0x{rva:x} lies in no section of the file");
    }

    /// <summary>
    /// Recognises a bitmap by its 40-byte header. An icon's bitmap counts the colour rows and the
    /// mask rows in its height, so a 32x32 picture stores 64 and is halved here.
    /// </summary>
    private static (int, int)? BitmapSize(byte[] d) =>
        d.Length >= 12 && BinaryPrimitives.ReadInt32LittleEndian(d) == 40
            ? (BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(4)), BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(8)) / 2)
            : null;
}
