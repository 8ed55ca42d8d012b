namespace Twofold.Game.Host;

/// <summary>
/// The length of every frame of a replay in microseconds, kept in fixed blocks that are never copied
/// or moved as the run grows: recording a frame costs the same after hours as at the start, and a
/// block is made only every <see cref="blockLength"/> frames. Entries once added never change, so a
/// shorter view (<see cref="Prefix"/>) shares the blocks instead of copying them.
/// </summary>
public sealed class ReplayFrameTimes
{
    /// <summary>About four and a half minutes at 60 fps; 64 KB, small enough to stay off the large-object heap.</summary>
    public const int blockLength = 16_384;

    readonly int[][] _blocks;
    int _count;
    /// <summary>False for a view: it may not add, since its blocks are shared with the run it came from.</summary>
    readonly bool _owner;

    public ReplayFrameTimes() : this(new int[BlockCount(Replay.maxFrames)][], 0, true)
    {
        _blocks[0] = new int[blockLength];
    }

    ReplayFrameTimes(int[][] _blocks, int _count, bool _owner)
    {
        this._blocks = _blocks;
        this._count = _count;
        this._owner = _owner;
    }

    public static ReplayFrameTimes Of(IEnumerable<int> _times)
    {
        var r = new ReplayFrameTimes();
        foreach (var t in _times) r.Add(t);
        return r;
    }

    static int BlockCount(int _entries) => (_entries + blockLength - 1) / blockLength;

    public int Count => _count;

    /// <summary>Bytes held for the entries: whole blocks, plus the table of blocks.</summary>
    public long HeldBytes
    {
        get
        {
            long held = (long)_blocks.Length * IntPtr.Size;
            foreach (var b in _blocks)
                if (b != null) held += (long)b.Length * sizeof(int);
            return held;
        }
    }

    public int this[int _index]
    {
        get
        {
            if ((uint)_index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(_index));
            return _blocks[_index / blockLength][_index % blockLength];
        }
    }

    /// <summary>One more frame; a day of play at most, as a replay holds.</summary>
    public void Add(int _microseconds)
    {
        if (!_owner) throw new InvalidOperationException("A view of frame times cannot grow.");
        if (_count >= _blocks.Length * blockLength) throw new InvalidOperationException("A replay holds a day of play at most.");
        var block = _count / blockLength;
        _blocks[block] ??= new int[blockLength];
        _blocks[block][_count % blockLength] = _microseconds;
        _count++;
    }

    /// <summary>The first <paramref name="_count"/> entries, sharing this one's blocks.</summary>
    public ReplayFrameTimes Prefix(int _count) => new(_blocks, Math.Clamp(_count, 0, this._count), false);

    /// <summary>The entries in order, a block at a time.</summary>
    public IEnumerable<ReadOnlyMemory<int>> Blocks()
    {
        for (var start = 0; start < _count; start += blockLength)
            yield return _blocks[start / blockLength].AsMemory(0, Math.Min(blockLength, _count - start));
    }
}
