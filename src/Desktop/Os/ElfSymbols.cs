/*
 * Reads the whole file into memory, checks its header, then walks the section headers to a symbol
 * table and compares each function's name with the wanted one. The first match gives its address,
 * to which the caller adds the load base. A file of another format or with tables past its end
 * gives null, while a failed read throws to the caller.
 */
using System.Buffers.Binary;
using System.Text;

namespace TofiAR.Desktop;

/// <summary>Looks a function up in the full symbol table of a 64-bit little-endian ELF file, local symbols included.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int FunctionType = 2;

    /// <summary>The function's address relative to where the file is loaded, or null when it is not there.</summary>
    public static ulong? FindFunction(string path, string name)
    {
        var elf = File.ReadAllBytes(path);
        // Byte 4 is 2 for 64-bit and byte 5 is 1 for little-endian. The header is 64 bytes long,
        // so the fixed offsets read next lie inside the file.
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
        {
            return null;
        }

        var sectionsAt = (long)U64(elf, 0x28);
        int entrySize = U16(elf, 0x3A);
        int count = U16(elf, 0x3C);
        if (entrySize < 64 || sectionsAt <= 0 || sectionsAt + ((long)entrySize * count) > elf.Length)
        {
            return null;
        }

        var wanted = Encoding.ASCII.GetBytes(name);
        for (var i = 0; i < count; i++)
        {
            var section = (int)sectionsAt + (i * entrySize);
            if (U32(elf, section + 4) != SymbolTable)
            {
                continue;
            }

            var (symbols, size) = ((long)U64(elf, section + 0x18), (long)U64(elf, section + 0x20));
            // The section's link field at 0x28 is the index of the string table that holds its
            // symbols' names.
            var strings = (int)sectionsAt + ((int)U32(elf, section + 0x28) * entrySize);
            var (names, namesSize) = ((long)U64(elf, strings + 0x18), (long)U64(elf, strings + 0x20));
            if (symbols + size > elf.Length || names + namesSize > elf.Length)
            {
                return null;
            }

            // A symbol takes 24 bytes: name offset at 0, type in the low four bits of byte 4,
            // value at 8.
            for (var s = symbols; s + 24 <= symbols + size; s += 24)
            {
                var nameAt = names + U32(elf, (int)s);
                if ((elf[s + 4] & 0xF) == FunctionType && NameIs(elf, nameAt, names + namesSize, wanted))
                {
                    return U64(elf, (int)s + 8);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The name must end in a zero byte inside the table, so a longer name that merely starts with
    /// the wanted one fails. Two letters at 10 need an end of at least 13.
    /// </summary>
    private static bool NameIs(byte[] elf, long at, long end, byte[] wanted) =>
        at + wanted.Length < end && elf.AsSpan((int)at, wanted.Length).SequenceEqual(wanted) && elf[at + wanted.Length] == 0;

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));

    private static ulong U64(byte[] b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at));
}
