using System.Numerics;

namespace Kestrelmoor.Platform.Navigation;

/// <summary>A path request served by a <see cref="NavPathQueue"/>; reused by its owner for every new goal.</summary>
public sealed class NavPathRequest
{
    public Vector3 Start { get; set; }
    public Vector3 End { get; set; }
    public int AreaMask { get; set; } = NavAreas.AllAreas;

    /// <summary>The last path delivered.</summary>
    public NavPath Path { get; } = new();

    /// <summary>Whether the request waits in a queue or is being searched.</summary>
    public bool Pending { get; internal set; }

    /// <summary>Called on delivery of <see cref="Path"/>.</summary>
    public Action<NavPathRequest>? Completed { get; set; }

    /// <summary>Free for the owner: the queue's frame counter when the request was first queued.</summary>
    public long QueuedAtFrame { get; internal set; }

    /// <summary>Area mask of the search that made <see cref="Path"/>.</summary>
    internal int SearchedMask;

    internal bool InSearch;

    /// <summary>Made again while being searched; the owner may clear it on delivery when it can use the path for the newer goal.</summary>
    internal bool Resubmit;
    internal NavPathQueue? Queue;
}

/// <summary>
/// Serves path requests in the order they were made under a budget of search iterations per frame.
/// A request made again while it waits keeps its place and takes the newest start and goal; one made
/// again while being searched is delivered with its old goal first and then queued at the back.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix",
    Justification = "It is a queue of path requests, served in order.")]
public sealed class NavPathQueue
{
    private readonly Queue<NavPathRequest> _queue = new();
    private readonly NavPathSearch _search = new();
    private NavPathRequest? _current;
    private NavMeshData? _mesh;
    private int _iterationsPerFrame = 100;

    public NavAreaCosts Costs { get; set; } = new();

    /// <summary>How far from a request's ends the mesh is looked for.</summary>
    public Vector3 QueryExtents { get; set; } = NavPathSearch.DefaultQueryExtents;

    /// <summary>Search iterations (polygon expansions) allowed per call of <see cref="Process"/>.</summary>
    public int IterationsPerFrame
    {
        get => _iterationsPerFrame;
        set => _iterationsPerFrame = Math.Max(1, value);
    }

    /// <summary>Frames processed so far.</summary>
    public long Frame { get; private set; }

    /// <summary>Iterations used by the last <see cref="Process"/>.</summary>
    public int LastIterations { get; private set; }

    /// <summary>Requests waiting or being searched.</summary>
    public int Count => _queue.Count + (_current != null ? 1 : 0);

    public NavMeshData? Mesh
    {
        get => _mesh;
        set
        {
            if (_mesh == value) return;
            _mesh = value;
            // A search over the old mesh is meaningless on the new one: start it again.
            if (_current != null)
            {
                _search.Abort();
                var c = _current;
                _current = null;
                c.InSearch = false;
                var rest = _queue.ToArray();
                _queue.Clear();
                _queue.Enqueue(c);
                foreach (var r in rest) _queue.Enqueue(r);
            }
        }
    }

    /// <summary>Queues <paramref name="request"/> (or refreshes it where it waits).</summary>
    public void Enqueue(NavPathRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.Queue != null && request.Queue != this) throw new InvalidOperationException("The request waits in another queue.");
        if (request.Pending)
        {
            if (request.InSearch) request.Resubmit = true;
            return;
        }
        request.Queue = this;
        request.Pending = true;
        request.QueuedAtFrame = Frame;
        _queue.Enqueue(request);
    }

    /// <summary>Withdraws a waiting request; a request being searched is dropped when its search ends.</summary>
    public void Cancel(NavPathRequest request)
    {
        if (request.Queue != this || !request.Pending) return;
        if (request == _current)
        {
            _search.Abort();
            _current = null;
        }
        else
        {
            int n = _queue.Count;
            for (int i = 0; i < n; i++)
            {
                var r = _queue.Dequeue();
                if (r != request) _queue.Enqueue(r);
            }
        }
        request.Pending = false;
        request.InSearch = false;
        request.Resubmit = false;
        request.Queue = null;
    }

    /// <summary>Serves requests in order until the frame's iteration budget is spent; returns the iterations used.</summary>
    public int Process()
    {
        Frame++;
        int budget = _iterationsPerFrame;
        int used = 0;
        while (budget > 0)
        {
            if (_current == null)
            {
                if (_queue.Count == 0) break;
                _current = _queue.Dequeue();
                _current.InSearch = true;
                _current.SearchedMask = _current.AreaMask;
                if (_mesh == null || !_search.Begin(_mesh, _current.Start, _current.End, _current.AreaMask, Costs, QueryExtents))
                {
                    // Finding the ends costs about one expansion; counting it keeps a run of bad requests bounded.
                    budget--;
                    used++;
                    Deliver();
                    continue;
                }
            }
            int n = _search.Step(budget);
            budget -= n;
            used += n;
            if (_search.Running) break;
            Deliver();
        }
        LastIterations = used;
        return used;
    }

    private void Deliver()
    {
        var r = _current!;
        _current = null;
        if (_mesh == null) r.Path.Clear();
        else _search.Finish(r.Path);
        r.InSearch = false;
        r.Pending = false;
        r.Queue = null;
        r.Completed?.Invoke(r);
        bool again = r.Resubmit;
        r.Resubmit = false;
        if (again && !r.Pending) Enqueue(r);
    }
}
