using System.Runtime.InteropServices;
using Seafloor.Engine.Ui;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Decides, frame by frame, which of the interface's pieces are kept in a cached picture and
/// which are drawn afresh on top of it. The heads-up display changes rarely (coins, the target
/// count, the timer's seconds): a piece is cached, and the cached picture drawn again only on a
/// frame where a cached piece looks different. A piece that keeps changing (the joystick's knob,
/// the item marker's arrow) is drawn every frame instead, until it has stood still for
/// <see cref="LiveFrames"/> frames; a cached piece that comes later and overlaps a piece drawn
/// afresh is drawn afresh too, so what lies on top stays on top. The cached picture goes into the
/// window only where it has something on it (<see cref="Regions"/>: tiles of
/// <see cref="TileSize"/> pixels, merged into rectangles that never overlap).
/// </summary>
public sealed class InterfaceLayers
{
    /// <summary>A piece that changes again within this many frames is drawn every frame for as many.</summary>
    public const int LiveFrames = 30;
    public const int TileSize = 8;

    private struct State
    {
        public int Hash;
        public long Changed;
        public long LiveUntil;
        public long Seen;
    }

    private struct Piece
    {
        public object Key;
        public int Part;
        public int Hash;
        public RectF Bounds;
        public bool AlwaysFresh;
        public bool Fresh;
    }

    private readonly Dictionary<(object, int), State> _states = new();
    private Piece[] _pieces = new Piece[64];
    private int _count;
    // What the cached picture holds now: each piece's key, part and look, in order.
    private (object? Key, int Part, int Hash)[] _cached = new (object?, int, int)[64];
    private int _cachedCount = -1;
    private int _cachedWidth;
    private int _cachedHeight;
    private long _frame;
    private int _width;
    private int _height;
    private bool[] _tiles = [];
    private readonly List<RectF> _regions = new();
    private readonly List<(int X0, int X1, int Y0)> _open = new();
    private readonly List<(int X0, int X1, int Y0)> _next = new();

    /// <summary>The pieces of this frame, in the order they are drawn.</summary>
    public int Count => _count;

    /// <summary>True when the cached picture must be drawn again this frame, before it is composed.</summary>
    public bool Redraw { get; private set; }

    /// <summary>True when at least one piece comes from the cached picture this frame.</summary>
    public bool HasCached { get; private set; }

    /// <summary>Where the cached picture has something on it, in window pixels; the rectangles do not overlap.</summary>
    public IReadOnlyList<RectF> Regions => _regions;

    /// <summary>The pixels <see cref="Regions"/> cover together.</summary>
    public long Area { get; private set; }

    /// <summary>The number of times the cached picture was drawn (its first time included).</summary>
    public int Redraws { get; private set; }

    /// <summary>Starts a frame's pieces on a window of this size.</summary>
    public void Begin(int width, int height)
    {
        _frame++;
        _count = 0;
        _width = width;
        _height = height;
    }

    /// <summary>
    /// Adds the next piece: <paramref name="key"/> and <paramref name="part"/> say which it is from
    /// frame to frame, <paramref name="hash"/> what it looks like now, <paramref name="bounds"/>
    /// everything it may paint. A piece <paramref name="alwaysFresh"/> is never cached.
    /// </summary>
    public int Add(object key, int part, int hash, RectF bounds, bool alwaysFresh = false)
    {
        if (_count == _pieces.Length) Array.Resize(ref _pieces, _count * 2);
        _pieces[_count] = new Piece { Key = key, Part = part, Hash = hash, Bounds = bounds, AlwaysFresh = alwaysFresh };
        return _count++;
    }

    /// <summary>True when piece <paramref name="index"/> is drawn afresh this frame, over the cached picture.</summary>
    public bool IsFresh(int index) => _pieces[index].Fresh;

    /// <summary>Sorts this frame's pieces into cached and fresh, and says whether the cached picture is still good.</summary>
    public void Plan()
    {
        for (var i = 0; i < _count; i++)
        {
            ref var piece = ref _pieces[i];
            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_states, (piece.Key, piece.Part), out var known);
            if (!known)
            {
                state.Hash = piece.Hash;
                state.Changed = _frame;
            }
            else if (state.Hash != piece.Hash)
            {
                // Changed twice in a short while: it is moving, and is drawn every frame for now.
                if (_frame - state.Changed <= LiveFrames) state.LiveUntil = _frame + LiveFrames;
                state.Changed = _frame;
                state.Hash = piece.Hash;
            }
            state.Seen = _frame;
            piece.Fresh = piece.AlwaysFresh || _frame <= state.LiveUntil || Overlaps(piece.Bounds, i);
        }
        var same = _cachedCount >= 0 && _width == _cachedWidth && _height == _cachedHeight;
        var cached = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var piece = ref _pieces[i];
            if (piece.Fresh) continue;
            if (same && (cached >= _cachedCount || !ReferenceEquals(_cached[cached].Key, piece.Key)
                || _cached[cached].Part != piece.Part || _cached[cached].Hash != piece.Hash)) same = false;
            cached++;
        }
        same &= cached == _cachedCount;
        HasCached = cached > 0;
        Redraw = !same && HasCached;
        if (!same) Remember(cached);
        Prune();
    }

    private bool Overlaps(RectF bounds, int before)
    {
        for (var j = 0; j < before; j++)
            if (_pieces[j].Fresh && Intersect(_pieces[j].Bounds, bounds)) return true;
        return false;
    }

    /// <summary>The smallest rectangle holding both.</summary>
    public static RectF Union(RectF a, RectF b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    private static bool Intersect(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private void Remember(int cached)
    {
        if (_cached.Length < cached) _cached = new (object?, int, int)[Math.Max(cached, _cached.Length * 2)];
        Array.Clear(_cached);
        var n = 0;
        for (var i = 0; i < _count; i++)
            if (!_pieces[i].Fresh) _cached[n++] = (_pieces[i].Key, _pieces[i].Part, _pieces[i].Hash);
        _cachedCount = cached;
        _cachedWidth = _width;
        _cachedHeight = _height;
        if (cached > 0) Redraws++;
        FindRegions();
    }

    /// <summary>The tiles the cached pieces may paint, as few non-overlapping rectangles: runs along each row, stacked where rows agree.</summary>
    private void FindRegions()
    {
        _regions.Clear();
        Area = 0;
        if (_width <= 0 || _height <= 0) return;
        var columns = (_width + TileSize - 1) / TileSize;
        var rows = (_height + TileSize - 1) / TileSize;
        if (_tiles.Length < columns * rows) _tiles = new bool[columns * rows];
        else Array.Clear(_tiles, 0, columns * rows);
        for (var i = 0; i < _count; i++)
        {
            if (_pieces[i].Fresh) continue;
            var b = _pieces[i].Bounds;
            var x0 = Math.Clamp((int)MathF.Floor(b.X / TileSize), 0, columns);
            var x1 = Math.Clamp((int)MathF.Ceiling(b.Right / TileSize), 0, columns);
            var y0 = Math.Clamp((int)MathF.Floor(b.Y / TileSize), 0, rows);
            var y1 = Math.Clamp((int)MathF.Ceiling(b.Bottom / TileSize), 0, rows);
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++) _tiles[y * columns + x] = true;
        }
        MergeTiles(columns, rows);
    }

    /// <summary>
    /// Once the cached picture is drawn: leaves out of <see cref="Regions"/> every tile in which
    /// it turned out to be clear (the corners around a round knob, the gaps between words and
    /// around short texts), as laying a clear pixel over the scene costs as much as any other.
    /// <paramref name="rgba"/> is the picture, four bytes a pixel, alpha last, its rows from the
    /// bottom up when <paramref name="bottomUp"/>.
    /// </summary>
    public void Trim(ReadOnlySpan<byte> rgba, bool bottomUp)
    {
        if (_width <= 0 || _height <= 0 || rgba.Length < _width * _height * 4) return;
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba[..(_width * _height * 4)]);
        // Little-endian: the fourth byte of a pixel, its alpha, is the top of its 32 bits.
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0xFFu;
        var columns = (_width + TileSize - 1) / TileSize;
        var rows = (_height + TileSize - 1) / TileSize;
        for (var ty = 0; ty < rows; ty++)
            for (var tx = 0; tx < columns; tx++)
            {
                if (!_tiles[ty * columns + tx]) continue;
                var clear = true;
                var x0 = tx * TileSize;
                var x1 = Math.Min(_width, x0 + TileSize);
                for (var y = ty * TileSize; clear && y < Math.Min(_height, (ty + 1) * TileSize); y++)
                {
                    var row = pixels.Slice((bottomUp ? _height - 1 - y : y) * _width + x0, x1 - x0);
                    for (var x = 0; x < row.Length; x++)
                        if ((row[x] & alpha) != 0) { clear = false; break; }
                }
                if (clear) _tiles[ty * columns + tx] = false;
            }
        _regions.Clear();
        MergeTiles(columns, rows);
    }

    private void MergeTiles(int columns, int rows)
    {
        _open.Clear();
        for (var y = 0; y <= rows; y++)
        {
            _next.Clear();
            if (y < rows)
            {
                var x = 0;
                while (x < columns)
                {
                    if (!_tiles[y * columns + x]) { x++; continue; }
                    var start = x;
                    while (x < columns && _tiles[y * columns + x]) x++;
                    // A run just like one in the row above carries that rectangle down a row.
                    var y0 = y;
                    for (var k = 0; k < _open.Count; k++)
                        if (_open[k].X0 == start && _open[k].X1 == x) { y0 = _open[k].Y0; _open[k] = (-1, -1, 0); break; }
                    _next.Add((start, x, y0));
                }
            }
            // Rectangles that did not go on into this row are finished.
            foreach (var (x0, x1, y0) in _open)
                if (x0 >= 0) _regions.Add(Region(x0, x1, y0, y));
            _open.Clear();
            _open.AddRange(_next);
        }
        long area = 0;
        foreach (var r in _regions) area += (long)(r.Width * r.Height);
        Area = area;
    }

    private RectF Region(int x0, int x1, int y0, int y1)
    {
        var left = x0 * TileSize;
        var top = y0 * TileSize;
        return new RectF(left, top, Math.Min(_width, x1 * TileSize) - left, Math.Min(_height, y1 * TileSize) - top);
    }

    /// <summary>Forgets pieces not seen for a while (closed screens, finished levels).</summary>
    private void Prune()
    {
        if (_states.Count <= 4 * _count + 64) return;
        foreach (var (key, state) in _states)
            if (state.Seen != _frame) _states.Remove(key);
    }
}
