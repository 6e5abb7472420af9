namespace Kestrelmoor.Platform.Tests.Core;

/// <summary>
/// A named pipe made with mkfifo, watched: should a reader still wait on it after a while (the fault), the
/// guard opens it for writing once and closes it, which ends that read, so a failing test fails instead of
/// hanging the run.
/// </summary>
public sealed class PipeGuard : IDisposable
{
    private readonly string _path;
    private readonly ManualResetEventSlim _done = new();
    private readonly Thread _watch;

    private readonly TimeSpan _patience;

    private PipeGuard(string path, TimeSpan patience)
    {
        _path = path;
        _patience = patience;
        _watch = new Thread(Watch) { IsBackground = true, Name = "pipe guard" };
        _watch.Start();
    }

    /// <summary>True when a reader waited on the pipe until the guard let it go.</summary>
    public bool Fired { get; private set; }

    /// <summary>Makes the pipe; a reader still waiting on it after <paramref name="patience"/> is let go.</summary>
    public static PipeGuard Make(string path, TimeSpan patience)
    {
        using (var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", $"\"{path}\"") { UseShellExecute = false })!)
        {
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
        }
        return new PipeGuard(path, patience);
    }

    private void Watch()
    {
        if (_done.Wait(_patience)) return;
        Fired = true;
        // Opening for writing waits for the reader that is stuck, then closing it gives that reader its end.
        try { using (File.OpenWrite(_path)) { } }
        catch (IOException) { }
    }

    public void Dispose()
    {
        _done.Set();
        // A guard that fired with no reader waiting still waits to open the pipe: a reader of our own lets it go.
        if (!_watch.Join(TimeSpan.FromSeconds(1)))
        {
            using (File.OpenRead(_path)) { }
            _watch.Join();
        }
        _done.Dispose();
    }
}
