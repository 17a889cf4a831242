/*
 * Checks that a named pipe at the path of the events file is left alone. Opening a pipe for
 * writing can block until a reader appears, so the calls run inside WithinSeconds.
 */
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Storage;

namespace Fathom.Host.Tests.Safety;

public sealed class AnalyticsSafetyTests : IDisposable
{
    private readonly DataFolder _folder = DataFolder.Temporary();

    public void Dispose() => Directory.Delete(_folder.Path, recursive: true);

    [Fact]
    public void A_pipe_in_place_of_the_events_file_is_never_opened()
    {
        string path = _folder.File(JsonlAnalyticsSink.FileName);
        PipesAndDevices.Fifo(path);
        var log = new MemoryLog();
        var sink = new JsonlAnalyticsSink(path, log);

        PipesAndDevices.WithinSeconds(() =>
        {
            sink.Record("design", "Start", null);
            sink.Record("design", "Start", null);
            sink.Flush();
        });

        // Two events were refused, but one log line is enough.
        Assert.Single(log.Lines);
        // The pipe must still be there, not replaced by a regular file.
        Assert.Equal(FileKind.Special, BoundedFile.KindOf(path));
    }
}
