/*
 * Builds the macOS apps with the publish script into a temporary folder, then inspects the arm64
 * and x64 bundles as plain files. Plist turns Info.plist into a dictionary whose entries lead to
 * the executable and the icon, so a name that disagrees with the bundle's files fails the test.
 * BigEndian reads the lengths inside the icon file. Building and running processes is left to
 * SelfContainedBuildSmokeTests.
 */
using System.Xml.Linq;

namespace Smoke;

// The macOS apps cannot start here; what a Mac needs to start them is checked in their layout instead.
[Collection("Player builds")]
public class MacBuildLayoutTests
{
    [Fact]
    public void EachMacAppHasItsPlistIconRuntimeAndContentInsideTheBundle()
    {
        var repo = SelfContainedBuildSmokeTests.RepositoryRoot();
        // A fresh GUID keeps runs apart; the finally block removes the folder even when an
        // assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "vantor-osx-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Run reports a timeout as code -1, so the check for 0 also catches a build that
            // exceeds 900 seconds.
            var build = SelfContainedBuildSmokeTests.Run("bash", [Path.Combine(repo, "tools", "publish", "osx.sh"), dir], null, 900);
            Assert.True(build.Code == 0, "the build failed:\n" + build.Output);
            var version = XDocument.Load(Path.Combine(repo, "src", "Game", "Game.csproj")).Descendants("Version").First().Value;
            // Mach-O CPU types: Apple silicon and Intel.
            foreach (var (arch, cpu) in new[] { ("arm64", 0x0100000C), ("x64", 0x01000007) })
            {
                var contents = Path.Combine(dir, arch, "Vantor.app", "Contents");
                var plist = Plist(Path.Combine(contents, "Info.plist"));
                Assert.Equal("APPL", plist["CFBundlePackageType"]);
                Assert.Equal(version, plist["CFBundleShortVersionString"]);
                Assert.Equal("true", plist["NSHighResolutionCapable"]);
                // The indexer throws on a missing key, so this line fails for an absent identifier
                // as well as an empty one.
                Assert.False(string.IsNullOrEmpty(plist["CFBundleIdentifier"]));

                var exe = Path.Combine(contents, "MacOS", plist["CFBundleExecutable"]);
                Assert.True(File.Exists(exe), $"{arch}: the plist's executable is not in Contents/MacOS");
                // File.GetUnixFileMode is not supported on Windows, so the execute bit is checked
                // only elsewhere.
                if (!OperatingSystem.IsWindows())
                    Assert.True(File.GetUnixFileMode(exe).HasFlag(UnixFileMode.UserExecute), $"{arch}: the executable cannot be run");
                var head = new byte[8];
                using (var f = File.OpenRead(exe)) f.ReadExactly(head);
                // The 64-bit Mach-O magic, stored as CF FA ED FE and read here as a little-endian
                // number. The CPU type follows at offset 4: 0C 00 00 01 gives 0x0100000C. A
                // universal binary starts with a different magic and would fail.
                Assert.Equal(0xFEEDFACFu, BitConverter.ToUInt32(head, 0));
                Assert.Equal(cpu, BitConverter.ToInt32(head, 4));
                foreach (var lib in new[] { "libcoreclr.dylib", "libSDL2-2.0.0.dylib", "libopenal.dylib", "libSkiaSharp.dylib", "Vantor.dll" })
                    Assert.True(File.Exists(Path.Combine(contents, "MacOS", lib)), $"{arch}: {lib} is missing");
                // The title's version text names the build.
                var assembly = File.ReadAllBytes(Path.Combine(contents, "MacOS", "Vantor.dll"));
                // Searches the raw bytes as UTF-8, the form assembly metadata uses for attribute
                // values; a string literal in code is stored as UTF-16 and would not match.
                Assert.True(assembly.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes("osx-" + arch)) >= 0, $"{arch}: the build is not named");
                // The SDK writes includedFrameworks for a self-contained app; one that depends on
                // an installed runtime lists framework references instead.
                Assert.Contains("includedFrameworks", File.ReadAllText(Path.Combine(contents, "MacOS", "Vantor.runtimeconfig.json")));
                Assert.Empty(Directory.GetFiles(contents, "*.pdb", SearchOption.AllDirectories));

                // The content lives in Resources, where the game looks when it runs from Contents/MacOS.
                Assert.True(File.Exists(Path.Combine(contents, "Resources", "content", "game.json")), $"{arch}: no content in Resources");
                Assert.False(Directory.Exists(Path.Combine(contents, "MacOS", "content")), $"{arch}: a second copy of the content");

                // The icon the plist names: an icns whose length field is the file's, holding PNG pictures up to 1024.
                var icon = File.ReadAllBytes(Path.Combine(contents, "Resources", plist["CFBundleIconFile"] + ".icns"));
                Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icon, 0, 4));
                Assert.Equal(icon.Length, BigEndian(icon, 4));
                var types = new List<string>();
                // Entries start after the 8-byte file header. Each has a 4-byte type, a 4-byte
                // length that counts its own header, then the data: an entry at 8 with length 1000
                // puts the next at 1008.
                for (int at = 8; at < icon.Length; at += BigEndian(icon, at + 4))
                {
                    types.Add(System.Text.Encoding.ASCII.GetString(icon, at, 4));
                    // 0x89 is the first byte of the PNG signature, found just past the entry's
                    // header.
                    Assert.Equal(0x89, icon[at + 8]);
                }
                // ic10 is the entry type of the 1024-pixel picture.
                Assert.Contains("ic10", types);
            }
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
    }

    /// <summary>
    /// Icon files store numbers with the highest byte first, so BitConverter would reverse them on
    /// a little-endian machine. The bytes 00 00 01 00 give 256.
    /// </summary>
    static int BigEndian(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];

    // Keys with their string values; a <true/> or <false/> reads as "true" or "false".
    static Dictionary<string, string> Plist(string path)
    {
        // Property lists usually carry a DOCTYPE, which XmlReader rejects by default; Ignore skips
        // it.
        using var reader = System.Xml.XmlReader.Create(path, new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore });
        var dict = XDocument.Load(reader).Root!.Element("dict")!.Elements().ToList();
        var map = new Dictionary<string, string>();
        // A plist dict lists key and value elements in turn, hence the step of two; the bound
        // leaves out a last key without a value. Only direct children are paired, so keys of
        // nested dicts get no entries.
        for (int i = 0; i + 1 < dict.Count; i += 2)
            if (dict[i].Name == "key") map[dict[i].Value] = dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value;
        return map;
    }
}
