using Seafloor.Engine.Core;

namespace Seafloor.Engine.Files;

/// <summary>
/// Durable whole-file writes (the save, the preferences), each the same atomic replace as
/// <see cref="SafeFile.WriteAllBytes"/>. By default a write happens at once on the caller's
/// thread. Writing behind, one background worker does them in the order asked: while a file's
/// write still waits, a newer write of it replaces the waiting bytes (in the same place in the
/// line), so a busy disk costs the frame nothing and only the newest content is written.
/// Each write's outcome is handed to its callback on the main thread, through the queue.
/// </summary>
public sealed class FileWriter : IDisposable
{
    private readonly MainThreadQueue? _results;
    private readonly Action<string, byte[]> _writeFile;
    private readonly DataFolder[] _folders;
    private readonly object _gate = new();
    private readonly List<Pending> _line = new();
    private Thread? _worker;
    private bool _writing;
    private string? _current;
    private bool _closed;

    /// <param name="writeBehindResults">The main thread's queue to write behind with; null writes at once.</param>
    /// <param name="writeFile">How one file is written: <see cref="SafeFile.WriteAllBytes"/>, unless a test puts a slow or failing disk in its place.</param>
    /// <param name="folders">The locked folders: a write into one is refused once it has been deleted or moved away.</param>
    public FileWriter(MainThreadQueue? writeBehindResults = null, Action<string, byte[]>? writeFile = null, params DataFolder[] folders)
    {
        _results = writeBehindResults;
        _folders = folders;
        _writeFile = writeFile ?? ((path, bytes) => SafeFile.WriteAllBytes(path, bytes));
    }

    /// <summary>
    /// Raised on the asking thread as a write is asked for, before its bytes can reach the disk:
    /// a run's recording hands itself to the disk here, so no save on disk is ahead of it.
    /// </summary>
    public event Action<string>? Writing;

    /// <summary>Whether writes happen on the background worker.</summary>
    public bool WritesBehind => _results is not null;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> (kept as they are: the caller
    /// hands over a finished array). <paramref name="done"/> gets null when the file is on disk, or
    /// what failed; at once when writing at once, else on the main thread. A write replaced by a
    /// newer one of the same file is not reported.
    /// </summary>
    public void Write(string path, byte[] bytes, Action<Exception?> done)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(done);
        Writing?.Invoke(path);
        if (_results is not null)
        {
            lock (_gate)
            {
                if (!_closed)
                {
                    var at = _line.FindIndex(p => p.Path == path);
                    if (at >= 0) _line[at] = new Pending(path, bytes, done);
                    else _line.Add(new Pending(path, bytes, done));
                    _worker ??= StartWorker();
                    Monitor.PulseAll(_gate);
                    return;
                }
            }
        }
        // Writing at once, or after the writer was closed: nothing asked for is dropped.
        done(WriteNow(path, bytes));
    }

    /// <summary>Whether a write of <paramref name="path"/> still waits or is being done.</summary>
    public bool IsPending(string path)
    {
        lock (_gate) return _line.Exists(p => p.Path == path) || (_writing && _current == path);
    }

    /// <summary>Before reading <paramref name="path"/>: waits for its write when one is still to land.</summary>
    public void FlushIfPending(string path)
    {
        if (_results is not null && IsPending(path)) Flush();
    }

    /// <summary>Waits until every write asked for so far is on disk (or has failed).</summary>
    public void Flush()
    {
        if (_results is null) return;
        lock (_gate)
        {
            while (_line.Count > 0 || _writing) Monitor.Wait(_gate);
        }
    }

    /// <summary>Writes what still waits, then stops the worker; later writes happen at once.</summary>
    public void Dispose()
    {
        Thread? worker;
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            worker = _worker;
            Monitor.PulseAll(_gate);
        }
        worker?.Join();
    }

    private Thread StartWorker()
    {
        // A background thread, so a host that forgets to close the writer still exits; the
        // hosts flush at quit and the world's close waits for the worker.
        var thread = new Thread(Work) { IsBackground = true, Name = "Seafloor file writer" };
        thread.Start();
        return thread;
    }

    private void Work()
    {
        while (true)
        {
            Pending next;
            lock (_gate)
            {
                while (_line.Count == 0 && !_closed) Monitor.Wait(_gate);
                if (_line.Count == 0) return;
                next = _line[0];
                _line.RemoveAt(0);
                _writing = true;
                _current = next.Path;
            }
            var failure = WriteNow(next.Path, next.Bytes);
            _results!.Post(() => next.Done(failure));
            lock (_gate)
            {
                _writing = false;
                _current = null;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private Exception? WriteNow(string path, byte[] bytes)
    {
        try
        {
            // The folder's lock holds the folder, not its name: a folder of that name made after
            // this one was moved away may be another copy's.
            foreach (var folder in _folders) folder.RequireStillHere(path);
            _writeFile(path, bytes);
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    private readonly record struct Pending(string Path, byte[] Bytes, Action<Exception?> Done);
}
