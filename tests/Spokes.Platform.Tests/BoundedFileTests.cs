/*
 * Checks BoundedFile against real files in a temporary folder made for each test case: what it
 * refuses, where its byte bound falls, how it splits lines and how it reports folders. Refusals
 * are told apart by the Kind of a FileRefusedException, while a missing file or a folder gives the
 * usual .NET exceptions. Dispose removes the folder afterwards.
 */
using System.Text;
using Spokes.Tests.Shared;

namespace Spokes.Platform.Tests;

public sealed class BoundedFileTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("spokes-bounded-");

    public void Dispose()
    {
        // A folder left without permissions could not be emptied by the recursive delete, so the
        // owner's rights are given back first.
        if (!OperatingSystem.IsWindows())
            foreach (var d in _dir.EnumerateDirectories("*", SearchOption.TopDirectoryOnly)) d.UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        _dir.Delete(recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void A_special_file_is_refused_at_once_by_every_way_of_reading(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = PathOf("special");
        NonRegularFiles.Make(kind, path);
        foreach (var read in new Func<object>[]
        {
            () => BoundedFile.ReadAllBytes(path, 1 << 20),
            () => BoundedFile.ReadAllText(path, 1 << 20),
            () => BoundedFile.ForEachLine(path, 1L << 30, 100, _ => { }),
            () => BoundedFile.OpenRegular(path),
        })
        {
            // Record.Exception hands the exception back as a value; a read that succeeds gives
            // null and fails the type check below.
            var refused = NonRegularFiles.Bounded(() => Record.Exception(read));
            var e = Assert.IsType<FileRefusedException>(refused);
            Assert.Equal(FileRefusal.NotRegular, e.Kind);
            Assert.Contains("not a regular file", e.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The bound itself still fits: 10 bytes pass a bound of 10, and 11 are refused.
    /// </summary>
    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(200_000, 199_999, false)]
    [InlineData(200_000, 200_000, true)]
    public void The_bound_counts_the_bytes_read(int size, int bound, bool fits)
    {
        var path = PathOf("file");
        var bytes = new byte[size];
        // Seeding with the size gives the same bytes on every run.
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        if (fits) Assert.Equal(bytes, BoundedFile.ReadAllBytes(path, bound));
        else Assert.Equal(FileRefusal.TooLarge, Assert.Throws<FileRefusedException>(() => BoundedFile.ReadAllBytes(path, bound)).Kind);
    }

    [Fact]
    public void A_link_to_a_regular_file_reads_as_the_file_and_a_missing_file_or_a_folder_fails_as_usual()
    {
        // WriteAllText adds no byte order mark of its own, so the one in the string is the file's
        // only one, and reading must drop it.
        File.WriteAllText(PathOf("target"), "\uFEFFhello");
        File.CreateSymbolicLink(PathOf("link"), PathOf("target"));
        Assert.Equal("hello", BoundedFile.ReadAllText(PathOf("link"), 100));
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(PathOf("missing"), 100));
        Directory.CreateDirectory(PathOf("folder"));
        Assert.Throws<UnauthorizedAccessException>(() => BoundedFile.ReadAllBytes(PathOf("folder"), 100));
    }

    /// <summary>
    /// With room for the whole file, the 5000-character line is skipped for exceeding 100, and c=3
    /// is dropped because no line break closes it; the result is still true.
    /// </summary>
    [Fact]
    public void Lines_stream_whole_skipping_the_overlong_and_the_cut_last_one_and_stop_at_the_bound()
    {
        var path = PathOf("lines");
        File.WriteAllText(path, "\uFEFFa=1\r\n" + new string('x', 5000) + "\nb=2\nc=3", new UTF8Encoding(false));
        var seen = new List<string>();
        Assert.True(BoundedFile.ForEachLine(path, 1 << 20, 100, seen.Add));
        Assert.Equal(["a=1", "b=2"], seen);

        seen.Clear();
        // The mark takes 3 bytes and a=1 with its line break 5, so a bound of 8 ends just after
        // the first line, and false tells that the file went on.
        Assert.False(BoundedFile.ForEachLine(path, 8, 100, seen.Add));
        Assert.Equal(["a=1"], seen);
    }

    [Fact]
    public void A_folder_that_cannot_be_listed_is_reported_and_one_not_there_is_empty()
    {
        // An empty list with no error means the folder is not there; a null list comes with an
        // error text.
        Assert.Empty(BoundedFile.TryList(PathOf("none"), "*", out var none)!);
        Assert.Null(none);
        // Permission bits do not keep root out, so the shut folder would be listed after all.
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return;
        var shut = Directory.CreateDirectory(PathOf("shut"));
        File.WriteAllText(Path.Combine(shut.FullName, "a.txt"), "");
        shut.UnixFileMode = UnixFileMode.None;
        Assert.Null(BoundedFile.TryList(shut.FullName, "*.txt", out var error));
        Assert.Contains("cannot be listed", error, StringComparison.Ordinal);
    }
}
