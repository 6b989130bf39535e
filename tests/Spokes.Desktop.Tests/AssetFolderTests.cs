using Xunit;

namespace Spokes.Desktop.Tests;

public class AssetFolderTests
{
    [Theory]
    [InlineData("MacOS", "Resources/assets", "Resources/assets")] // the macOS bundle: code and assets apart
    [InlineData("MacOS", "MacOS/assets", "MacOS/assets")]         // a plain folder: assets beside the exe
    [InlineData("MacOS", null, "MacOS/assets")]                   // none found: the usual place, to be reported
    public void Assets_are_found_beside_the_executable_or_in_the_bundle_resources(string exeDir, string? assetsAt, string expected)
    {
        var root = Directory.CreateTempSubdirectory("spokes-assets-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, exeDir));
            if (assetsAt is not null) Directory.CreateDirectory(Path.Combine(root, assetsAt));
            Assert.Equal(Path.Combine(root, expected), AssetFolder.Find(Path.Combine(root, exeDir) + Path.DirectorySeparatorChar));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
