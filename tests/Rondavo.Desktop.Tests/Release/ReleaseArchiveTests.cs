using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;
using System.Text.RegularExpressions;
using Rondavo.Desktop.Rendering.Pictures;

namespace Rondavo.Desktop.Tests.Release;

/// <summary>
/// Reads each system's release archives (the game's and the server's) and checks their parts: the executable of
/// that system for its processor, by its header; the natives of Raylib, SkiaSharp, HarfBuzzSharp and SQLite for that
/// system and no other; the icon; the version in the file names, the assemblies, Info.plist and the Windows version
/// resource; no debug symbols; the runtime inside (nothing to install first).
/// </summary>
public sealed partial class ReleaseArchiveTests
{
    [ReleaseArchiveFact("linux-x64")]
    public void LinuxX64() => Check("linux-x64");

    [ReleaseArchiveFact("linux-arm64")]
    public void LinuxArm64() => Check("linux-arm64");

    [ReleaseArchiveFact("win-x64")]
    public void WindowsX64() => Check("win-x64");

    [ReleaseArchiveFact("osx-x64")]
    public void MacX64() => Check("osx-x64");

    [ReleaseArchiveFact("osx-arm64")]
    public void MacArm64() => Check("osx-arm64");

    private static string Os(string rid) => rid.Split('-')[0];

    /// <summary>The native libraries of the four packages, as each system names them.</summary>
    private static string[] Natives(string os) => os switch
    {
        "linux" => ["libraylib.so", "libSkiaSharp.so", "libHarfBuzzSharp.so", "libe_sqlite3.so"],
        "win" => ["raylib.dll", "libSkiaSharp.dll", "libHarfBuzzSharp.dll", "e_sqlite3.dll"],
        _ => ["libraylib.dylib", "libSkiaSharp.dylib", "libHarfBuzzSharp.dylib", "libe_sqlite3.dylib"],
    };

    private static void Check(string rid)
    {
        string folder = ReleaseArchiveFactAttribute.Folder
            ?? throw new Xunit.Sdk.XunitException($"{ReleaseArchiveFactAttribute.FolderVariable} is not set, and {rid}'s archives are required");
        // The newest build of this system, when the folder holds several versions.
        string? server = Directory.GetFiles(folder, $"rondavo-server-*-{rid}.*").OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
        Assert.True(server != null, $"no rondavo-server-VERSION-{rid} archive in {folder}");
        var match = ServerName().Match(Path.GetFileName(server));
        Assert.True(match.Success, $"{Path.GetFileName(server)} is not rondavo-server-VERSION-{rid}.tar.gz/.zip");
        string version = match.Groups[1].Value;
        Assert.Equal(Os(rid) == "win" ? "zip" : "tar.gz", match.Groups[3].Value);

        CheckServer(ReleaseArchive.Read(server, WholeServerFile), rid, version);

        string game = Path.Combine(folder, $"rondavo-{version}-{rid}.{(Os(rid) == "linux" ? "tar.gz" : "zip")}");
        if (rid == "linux-arm64" && !File.Exists(game))
        {
            // Raylib-cs has no native library for this system; the release leaves the game out unless given one.
            Assert.Null(Environment.GetEnvironmentVariable("RONDAVO_RAYLIB_LINUX_ARM64"));
            return;
        }
        Assert.True(File.Exists(game), $"no {Path.GetFileName(game)} beside {Path.GetFileName(server)}");
        CheckGame(ReleaseArchive.Read(game, WholeGameFile), rid, version);
    }

    private static bool WholeGameFile(string path) =>
        path.EndsWith("/Rondavo.exe", StringComparison.Ordinal) || path.EndsWith("/Rondavo.dll", StringComparison.Ordinal)
        || path.EndsWith(".plist", StringComparison.Ordinal) || path.EndsWith(".icns", StringComparison.Ordinal)
        || path.EndsWith(".png", StringComparison.Ordinal) || path.EndsWith(".desktop", StringComparison.Ordinal)
        || path.EndsWith(".xml", StringComparison.Ordinal) || path.EndsWith(".json", StringComparison.Ordinal);

    private static bool WholeServerFile(string path) =>
        path.EndsWith("/Rondavo.Server.exe", StringComparison.Ordinal) || path.EndsWith("/Rondavo.Server.dll", StringComparison.Ordinal)
        || path.EndsWith(".json", StringComparison.Ordinal) || path.EndsWith(".md", StringComparison.Ordinal)
        || path.EndsWith(".service", StringComparison.Ordinal);

    private static void CheckGame(ReleaseArchive a, string rid, string version)
    {
        string os = Os(rid);
        // Everything in one top folder named with the version, or the macOS bundle.
        string top = os == "osx" ? "Rondavo.app/Contents/MacOS/" : $"rondavo-{version}-{rid}/";
        Assert.All(a.Files, f => Assert.StartsWith(os == "osx" ? "Rondavo.app/Contents/" : top, f));
        string exe = top + (os == "win" ? "Rondavo.exe" : "Rondavo");
        CheckBinary(a, exe, rid);
        if (os != "win")
        {
            Assert.True((a.Modes[exe] & 0x49) == 0x49, $"{exe} is not executable (mode {Convert.ToString(a.Modes[exe], 8)})");
        }
        CheckCommon(a, top, rid, "Rondavo.dll", version);
        foreach (string native in Natives(os))
        {
            CheckBinary(a, top + native, rid);
        }
        // The fonts the text is drawn with, beside the executable.
        Assert.Contains(top + "assets/fonts/Vazirmatn-Regular.ttf", a.Files);
        // Nothing of the embedded server that only the standalone one uses.
        Assert.DoesNotContain(top + "appsettings.json", a.Files);
        Assert.DoesNotContain(a.Files, f => Path.GetFileNameWithoutExtension(f) == "Rondavo.Server" && !f.EndsWith(".dll", StringComparison.Ordinal));

        byte[] icon256 = IconFiles.Png(256);
        switch (os)
        {
            case "linux":
                Assert.Equal(icon256, a.Whole(top + "share/icons/hicolor/256x256/apps/com.zentrova.rondavo.png"));
                foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 512 })
                {
                    Assert.Contains(top + $"share/icons/hicolor/{size}x{size}/apps/com.zentrova.rondavo.png", a.Files);
                }
                string entry = a.Text(top + "share/applications/com.zentrova.rondavo.desktop");
                Assert.Contains("Icon=com.zentrova.rondavo\n", entry);
                Assert.Contains("Exec=Rondavo\n", entry);
                string meta = a.Text(top + "share/metainfo/com.zentrova.rondavo.metainfo.xml");
                Assert.Contains("<launchable type=\"desktop-id\">com.zentrova.rondavo.desktop</launchable>", meta);
                Assert.Contains($"<release version=\"{version}\"", meta);
                Assert.True((a.Modes[top + "install-menu-entry.sh"] & 0x49) == 0x49);
                break;
            case "win":
                byte[] program = a.Whole(exe);
                // The icon's pictures and the version resource inside the executable.
                Assert.True(program.AsSpan().IndexOf(icon256) >= 0, "Rondavo.exe holds no icon of the game");
                Assert.Equal(version, VersionResource(program, "ProductVersion"));
                Assert.StartsWith(version, VersionResource(program, "FileVersion"));
                // A windowed program: no console opens beside the game.
                Assert.Equal(Subsystem.WindowsGui, new PEReader(new MemoryStream(program)).PEHeaders.PEHeader!.Subsystem);
                break;
            case "osx":
                string plist = a.Text("Rondavo.app/Contents/Info.plist");
                Assert.Equal("Rondavo", PlistString(plist, "CFBundleExecutable"));
                Assert.Equal(version, PlistString(plist, "CFBundleShortVersionString"));
                var v = Version.Parse(version);
                Assert.Equal((v.Major * 10000 + v.Minor * 100 + v.Build).ToString(System.Globalization.CultureInfo.InvariantCulture), PlistString(plist, "CFBundleVersion"));
                // Signed (ad hoc, by the SDK): macOS on Apple processors starts no unsigned program.
                Assert.True(BinaryKind.HasCodeSignature(a.Bytes[exe]), "the bundle's executable carries no code signature");
                string iconFile = PlistString(plist, "CFBundleIconFile");
                byte[] icns = a.Whole("Rondavo.app/Contents/Resources/" + iconFile);
                Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
                Assert.True(icns.AsSpan().IndexOf(icon256) >= 0, "the .icns holds no 256 px icon of the game");
                break;
        }
    }

    private static void CheckServer(ReleaseArchive a, string rid, string version)
    {
        string os = Os(rid);
        string top = $"rondavo-server-{version}-{rid}/";
        Assert.All(a.Files, f => Assert.StartsWith(top, f));
        CheckBinary(a, top + (os == "win" ? "Rondavo.Server.exe" : "Rondavo.Server"), rid);
        CheckCommon(a, top, rid, "Rondavo.Server.dll", version);
        string sqlite = Natives(os)[3];
        CheckBinary(a, top + sqlite, rid);
        // The server draws nothing.
        Assert.DoesNotContain(a.Files, f => Natives(os).Take(3).Contains(Path.GetFileName(f)));
        Assert.Equal(File.ReadAllText(RepositoryFile("src/Rondavo.Server/appsettings.json")!), a.Text(top + "appsettings.json"));
        string readme = a.Text(top + "README.md");
        Assert.StartsWith("## Game server", readme);
        Assert.Contains("### Settings", readme);
        Assert.DoesNotContain("\n## ", readme);
        if (RepositoryFile("docs/deployment.md") is { } deployment)
        {
            Assert.Equal(File.ReadAllText(deployment), a.Text(top + "deployment.md"));
        }
        string? unit = RepositoryFile("deploy/rondavo-server.service");
        if (unit == null || os != "linux")
        {
            Assert.DoesNotContain(top + "rondavo-server.service", a.Files);
            return;
        }
        // The repository's unit, starting this self-contained server's own executable instead of dotnet.
        string archived = a.Text(top + "rondavo-server.service");
        Assert.Contains("\nExecStart=/opt/rondavo-server/Rondavo.Server\n", archived);
        Assert.DoesNotContain("dotnet ", archived);
        foreach (string line in File.ReadAllLines(unit).Where(l => l.Length > 0 && !l.StartsWith('#') && !l.StartsWith("ExecStart=", StringComparison.Ordinal)))
        {
            Assert.Contains(line + "\n", archived);
        }
        string? production = RepositoryFile("deploy/appsettings.Production.json");
        if (production != null)
        {
            Assert.Equal(File.ReadAllText(production), a.Text(top + "appsettings.Production.json"));
        }
    }

    /// <summary>What both archives share: the runtime inside, the version in the main assembly, no debug symbols, and
    /// no native library of another system.</summary>
    private static void CheckCommon(ReleaseArchive a, string top, string rid, string assembly, string version)
    {
        Assert.DoesNotContain(a.Files, f => f.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".dbg", StringComparison.Ordinal));
        Assert.DoesNotContain(a.Files, f => f.Contains("/runtimes/", StringComparison.Ordinal));
        string[] foreign = Os(rid) switch
        {
            "linux" => [".dylib", ".so.dbg"],
            "win" => [".so", ".dylib"],
            _ => [".so"],
        };
        Assert.DoesNotContain(a.Files, f => foreign.Any(e => f.EndsWith(e, StringComparison.Ordinal)));
        foreach (string os in new[] { "linux", "win", "osx" }.Where(o => o != Os(rid)))
        {
            Assert.DoesNotContain(a.Files, f => Natives(os).Contains(Path.GetFileName(f)));
        }
        // Every native library there is for this system and processor.
        foreach (string f in a.Files.Where(f => f.EndsWith(".so", StringComparison.Ordinal) || f.EndsWith(".dylib", StringComparison.Ordinal)))
        {
            CheckBinary(a, f, rid);
        }
        string name = Path.GetFileNameWithoutExtension(assembly);
        Assert.Contains("\"includedFrameworks\"", a.Text(top + name + ".runtimeconfig.json"));
        using var pe = new PEReader(new MemoryStream(a.Whole(top + assembly)));
        Assert.Equal(Version.Parse(version + ".0"), pe.GetMetadataReader().GetAssemblyDefinition().Version);
        // Compiled ahead of time for this processor: a ReadyToRun image carries a managed native header.
        Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{assembly} is not compiled ahead of time");
    }

    private static void CheckBinary(ReleaseArchive a, string path, string rid)
    {
        Assert.True(a.Bytes.TryGetValue(path, out var head), $"{Path.GetFileName(a.Path)} holds no {path}");
        var kind = BinaryKind.Of(head!);
        var (format, processor) = BinaryKind.For(rid);
        Assert.True(kind != null, $"{path} is no executable or library");
        Assert.Equal(format, kind!.Value.Format);
        Assert.Contains(processor, kind.Value.Processors);
    }

    /// <summary>A value of the Windows version resource's string table, found by its UTF-16 key.</summary>
    private static string VersionResource(byte[] program, string key)
    {
        byte[] name = Encoding.Unicode.GetBytes(key + "\0");
        int at = program.AsSpan().IndexOf(name);
        Assert.True(at >= 0, $"no {key} in the version resource");
        int i = at + name.Length;
        // The value starts at the next 32-bit boundary after the key.
        while (i % 4 != 0 || (program[i] == 0 && program[i + 1] == 0))
        {
            i += 2;
        }
        int end = i;
        while (program[end] != 0 || program[end + 1] != 0)
        {
            end += 2;
        }
        return Encoding.Unicode.GetString(program, i, end - i);
    }

    private static string PlistString(string plist, string key)
    {
        var m = Regex.Match(plist, $@"<key>{Regex.Escape(key)}</key>\s*<string>([^<]*)</string>");
        Assert.True(m.Success, $"Info.plist has no {key}");
        return m.Groups[1].Value;
    }

    private static string? RepositoryFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rondavo.sln")))
            {
                string path = Path.Combine(dir.FullName, relative);
                return File.Exists(path) ? path : null;
            }
        }
        return null;
    }

    [GeneratedRegex(@"^rondavo-server-(\d+\.\d+\.\d+)-([a-z]+-[a-z0-9]+)\.(tar\.gz|zip)$")]
    private static partial Regex ServerName();
}
