using System.Buffers.Binary;

namespace Rondavo.Desktop.Tests.Release;

/// <summary>What a binary's header says it is: its system's format (ELF, PE or Mach-O) and the processors it runs on.</summary>
public static class BinaryKind
{
    /// <summary>"elf", "pe" or "macho" with the processors ("x64", "arm64"; a universal Mach-O names each), or null.</summary>
    public static (string Format, string[] Processors)? Of(byte[] head)
    {
        if (head.Length >= 20 && head[0] == 0x7F && head[1] == 'E' && head[2] == 'L' && head[3] == 'F')
        {
            return ("elf", [BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(18)) switch
            {
                0x3E => "x64",
                0xB7 => "arm64",
                var other => $"elf-machine-{other:x}",
            }]);
        }
        if (head.Length >= 0x40 && head[0] == 'M' && head[1] == 'Z')
        {
            int pe = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(0x3C));
            if (pe > 0 && pe + 6 <= head.Length && head[pe] == 'P' && head[pe + 1] == 'E' && head[pe + 2] == 0 && head[pe + 3] == 0)
            {
                return ("pe", [BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(pe + 4)) switch
                {
                    0x8664 => "x64",
                    0xAA64 => "arm64",
                    0x14C => "x86",
                    var other => $"pe-machine-{other:x}",
                }]);
            }
        }
        if (head.Length >= 8 && BinaryPrimitives.ReadUInt32LittleEndian(head) == 0xFEEDFACF)
        {
            return ("macho", [MachProcessor(BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4)))]);
        }
        if (head.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(head) == 0xCAFEBABE)
        {
            // A universal binary: one slice a processor, each named in the fat header (big-endian).
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(4));
            var processors = new List<string>();
            for (int i = 0; i < count && 8 + i * 20 + 4 <= head.Length; i++)
            {
                processors.Add(MachProcessor(BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(8 + i * 20))));
            }
            return ("macho", [.. processors]);
        }
        return null;
    }

    /// <summary>Whether a thin 64-bit Mach-O carries a code signature (macOS on Apple processors runs no unsigned program).</summary>
    public static bool HasCodeSignature(byte[] macho)
    {
        const uint CodeSignature = 0x1D;
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(16));
        int at = 32;
        for (int i = 0; i < commands && at + 8 <= macho.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at)) == CodeSignature)
            {
                return true;
            }
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at + 4));
        }
        return false;
    }

    private static string MachProcessor(uint cpu) => cpu switch
    {
        0x01000007 => "x64",
        0x0100000C => "arm64",
        var other => $"macho-cpu-{other:x}",
    };

    /// <summary>The format and processor a RID's binaries have.</summary>
    public static (string Format, string Processor) For(string rid) =>
        (rid.Split('-')[0] switch { "linux" => "elf", "win" => "pe", "osx" => "macho", var os => os }, rid.Split('-')[1]);
}
