/*
 * Checks the note that tells the next start whether the last renderer was a software one, with
 * null as the third answer for not known. xUnit makes a new instance for each case, so each has
 * its own folder, removed by Dispose.
 */
using Aquila.Desktop;

namespace Aquila.Game.Tests.Window;

public class RendererMemoTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("aquila-renderer-memo-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_kind_found_is_what_the_next_start_reads()
    {
        Assert.Null(RendererMemo.LastWasSoftware(folder));
        RendererMemo.Remember(folder, software: true);
        Assert.True(RendererMemo.LastWasSoftware(folder));
        RendererMemo.Remember(folder, software: false);
        Assert.False(RendererMemo.LastWasSoftware(folder));
        // The second Remember replaces the first answer in the same file, and nothing else is left
        // beside it.
        Assert.Equal(["renderer.txt"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("")]
    [InlineData("llvmpipe")]
    [InlineData("\0\0garbage")]
    public void A_file_that_says_something_else_counts_as_not_known_and_is_put_right(string text)
    {
        File.WriteAllText(Path.Combine(folder, RendererMemo.FileName), text);
        Assert.Null(RendererMemo.LastWasSoftware(folder));
        RendererMemo.Remember(folder, software: true);
        Assert.True(RendererMemo.LastWasSoftware(folder));
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_read_or_written()
    {
        string missing = Path.Combine(folder, "not-there");
        // FolderFor answers null for a folder that does not exist, and the other two methods must
        // accept that null quietly. The last check makes sure the folder was not created on the
        // way.
        Assert.Null(RendererMemo.FolderFor(missing));
        Assert.Null(RendererMemo.LastWasSoftware(null));
        RendererMemo.Remember(null, software: true);
        Assert.False(Directory.Exists(missing));
    }
}
