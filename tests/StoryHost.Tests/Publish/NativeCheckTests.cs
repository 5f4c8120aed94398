/*
 * Runs the packaging/check-natives script on folders of stub libraries and checks its exit code
 * and its text. A test fills a temporary folder through Elf, Pe or MachO, which return zeroed
 * arrays holding just a magic number and a processor field. PublishedBuild.Start then runs the
 * script with a runtime identifier and that folder. xUnit builds a new instance for each case, so
 * no file from one case is seen by the next.
 */
using StoryHost.Tests.Content;

namespace StoryHost.Tests.Publish;

/// <summary>packaging/check-natives, which stops a publish whose folder lacks a native library of its platform or
/// carries one built for another, on small files that have only the headers it reads.</summary>
public sealed class NativeCheckTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Name fragments that mark a library as the runtime's; "libcoreclr.so" and "coreclr.dll" both
    /// contain "coreclr", so one list serves every platform.
    /// </summary>
    private static readonly string[] _runtime = ["coreclr", "clrjit"];

    [Theory]
    [InlineData("osx-arm64", "arm64", "", "")]
    [InlineData("osx-x64", "universal", "", "")]
    [InlineData("osx-x64", "arm64", "", "libraylib.dylib is built for arm64, not x64 (osx-x64)")]
    [InlineData("osx-arm64", "arm64", "liblua54.dylib", "liblua54.dylib is missing from")]
    [InlineData("win-x64", "x64", "", "")]
    [InlineData("win-x64", "x86", "", "raylib.dll is built for x86, not x64 (win-x64)")]
    [InlineData("win-x64", "x64", "lua54.dll", "lua54.dll is missing from")]
    [InlineData("linux-x64", "x64", "", "")]
    [InlineData("linux-x64", "arm64", "", "libraylib.so is built for arm64, not x64 (linux-x64)")]
    public void EachLibraryOfThePlatformIsThereForItsProcessor(string rid, string built, string left, string fault)
    {
        // The part before the dash picks the file names and the header format, so "osx-x64" gives
        // five .dylib names and a Mach-O header for the processor in built.
        var (names, header) = rid.Split('-')[0] switch
        {
            "osx" => (new[] { "libraylib.dylib", "liblua54.dylib", "libcoreclr.dylib", "libclrjit.dylib", "libSystem.Native.dylib" }, MachO(built)),
            "win" => (new[] { "raylib.dll", "lua54.dll", "coreclr.dll", "clrjit.dll" }, Pe(built)),
            _ => (new[] { "libraylib.so", "liblua54.so", "libcoreclr.so", "libclrjit.so", "libSystem.Native.so" }, Elf(built)),
        };
        // An empty left equals no name, so such a case writes the full set.
        foreach (var name in names.Where(n => n != left))
            // the runtime's own libraries are right in every case: the game's libraries carry the fault
            File.WriteAllBytes(_folder[name], _runtime.Any(name.Contains) || name.Contains("System") ? Right(rid) : header);

        var (code, output) = PublishedBuild.Start(Path.Combine(PublishedBuild.RepositoryRoot, "packaging", "check-natives"),
            _folder.Path, null, rid, _folder.Path);

        if (fault.Length == 0)
        {
            // Passing output as the message shows the script's own words when the exit code is
            // wrong.
            Assert.True(code == 0, output);
            // Output joins stdout and stderr, so a passing check has to be silent on both.
            Assert.Equal("", output);
        }
        else
        {
            Assert.Equal(1, code);
            // Contains is used because one case can yield several faults: with built wrong, both
            // raylib and lua54 carry the wrong header.
            Assert.Contains("check-natives: " + fault, output);
        }
    }

    [Fact]
    public void AFileOfAnotherKindIsNamedAsSuch()
    {
        foreach (var name in new[] { "raylib.dll", "lua54.dll", "coreclr.dll", "clrjit.dll" })
            File.WriteAllBytes(_folder[name], name == "raylib.dll" ? Elf("x64") : Pe("x64"));
        var (code, output) = PublishedBuild.Start(Path.Combine(PublishedBuild.RepositoryRoot, "packaging", "check-natives"),
            _folder.Path, null, "win-x64", _folder.Path);
        Assert.Equal(1, code);
        // Equal on the whole text also proves that the three correct PE files draw no message.
        Assert.Equal("check-natives: raylib.dll is not a win-x64 library (its header is elf, not pe)", output.Trim());
    }

    private static byte[] Right(string rid) => rid switch
    {
        "osx-arm64" => MachO("arm64"),
        "osx-x64" => MachO("x64"),
        "win-x64" => Pe("x64"),
        _ => Elf("x64"),
    };

    private static byte[] Elf(string cpu)
    {
        var b = new byte[64];
        b[0] = 0x7f; b[1] = (byte)'E'; b[2] = (byte)'L'; b[3] = (byte)'F';
        // The ELF machine field is 16 bits at offset 18: 183 is arm64 and 62 is x64. A cpu other
        // than "arm64" falls to x64.
        BitConverter.TryWriteBytes(b.AsSpan(18), (ushort)(cpu == "arm64" ? 183 : 62));
        return b;
    }

    private static byte[] Pe(string cpu)
    {
        var b = new byte[256];
        b[0] = (byte)'M'; b[1] = (byte)'Z';
        // The DOS header keeps the offset of the PE signature at 0x3c, here 0x80. The signature
        // takes four bytes, so the machine field follows at 0x84.
        BitConverter.TryWriteBytes(b.AsSpan(0x3c), 0x80);
        b[0x80] = (byte)'P'; b[0x81] = (byte)'E';
        BitConverter.TryWriteBytes(b.AsSpan(0x84), (ushort)(cpu == "x86" ? 0x14c : 0x8664));
        return b;
    }

    private const uint MachX64 = 0x01000007, MachArm64 = 0x0100000c;

    private static byte[] MachO(string cpu)
    {
        var b = new byte[64];
        if (cpu == "universal")
        {
            // a universal file: big-endian count, then one entry a processor
            byte[] head = [0xca, 0xfe, 0xba, 0xbe, 0, 0, 0, 2];
            head.CopyTo(b, 0);
            // Entries start after the 8-byte head and take 20 bytes each, so the second begins at
            // 8 + 20 = 28. Each opens with its processor type, big-endian like the head.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8), MachArm64);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(28), MachX64);
            return b;
        }
        byte[] magic = [0xcf, 0xfa, 0xed, 0xfe];
        magic.CopyTo(b, 0);
        // A single-processor file has its processor type right after the 4-byte magic, in
        // little-endian order to match the magic's bytes.
        BitConverter.TryWriteBytes(b.AsSpan(4), cpu == "arm64" ? MachArm64 : MachX64);
        return b;
    }

    public void Dispose() => _folder.Dispose();
}
