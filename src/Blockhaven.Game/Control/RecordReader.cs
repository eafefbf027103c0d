using System.Globalization;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Blockhaven.Game.Control;

namespace Blockhaven.Game;

/// <summary>One saved world record, read and checked: what building it takes, or why it is skipped.</summary>
internal struct WorldRecord
{
    /// <summary><see cref="BlockCatalogue.UnknownCode"/> when there is nothing to build.</summary>
    public int code;
    public float x, y;
    public int flag;
    /// <summary>A bed's side, 0 when the record gives none.</summary>
    public float facing;
    public int chest;
    /// <summary>The line reported for a record the loader skips; null for one it builds.</summary>
    public string? skip;
}

/// <summary>
/// Reads a saved world's records on a thread of its own while the main thread takes the old world apart and builds
/// the new one from the records already read: reading is about a quarter of a load, and needs nothing of the scene.
/// The records come out in the save's order, each with the chest number and the checks the loader gives it.
/// </summary>
internal sealed class RecordReader
{
    // Below this many records the thread costs more than it spares: they are read first, on the caller's thread.
    private const int ThreadedRecords = 4096;
    // The reader tells how far it has read, and the caller how far it has built, every this many records.
    private const int Batch = 256;
    // Records wait in a ring this long: a whole world's at once would be megabytes made for each load.
    public const int RingLength = 1 << 14;

    private readonly string _data;
    private readonly WorldRecord[] _records;
    private readonly int _mask;
    private readonly HashSet<(int code, float x, float y)> _loaded;
    private readonly int _maxRecords;
    private readonly CultureInfo _culture;
    private readonly Thread? _thread;
    private int _ready;
    private int _taken;
    private ExceptionDispatchInfo? _failed;

    public int count { get; }

    /// <param name="loaded">Emptied and filled with every record built, to find copies; the caller's, kept from load to load.</param>
    /// <param name="ring">The caller's ring of <see cref="RingLength"/> records, kept from load to load; made when null.</param>
    public RecordReader(string data, int recordCount, HashSet<(int code, float x, float y)> loaded, int maxRecords, ref WorldRecord[]? ring)
    {
        _data = data;
        count = recordCount;
        // A world read before it is built holds all its records; one read beside the build, a ring's worth.
        bool threaded = recordCount >= ThreadedRecords;
        _records = threaded ? ring ??= new WorldRecord[RingLength] : new WorldRecord[(int)BitOperations.RoundUpToPowerOf2((uint)recordCount)];
        _mask = _records.Length - 1;
        _loaded = loaded;
        _maxRecords = maxRecords;
        // The records are read as the main thread writes them, in its culture.
        _culture = CultureInfo.CurrentCulture;
        loaded.Clear();
        loaded.EnsureCapacity(Math.Min(recordCount, 2 * maxRecords));
        if (!threaded)
        {
            ReadAll();
            return;
        }
        _thread = new Thread(ReadAll) { IsBackground = true, Name = "world reader" };
        _thread.Start();
    }

    /// <summary>
    /// The record at this index, waiting for the reader if it is not that far yet. Asked in order: asking for one
    /// tells the reader the caller is done with those before it, whose places in the ring it may then take.
    /// </summary>
    public ref readonly WorldRecord this[int i]
    {
        get
        {
            if ((i & (Batch - 1)) == 0) Volatile.Write(ref _taken, i);
            if (Volatile.Read(ref _ready) <= i)
            {
                var spin = new SpinWait();
                while (Volatile.Read(ref _ready) <= i) spin.SpinOnce();
            }
            _failed?.Throw();
            return ref _records[i & _mask];
        }
    }

    /// <summary>Waits for the reader to end; its set of records is the caller's again after this.</summary>
    public void Finish()
    {
        _thread?.Join();
        _failed?.Throw();
    }

    private void ReadAll()
    {
        try
        {
            CultureInfo.CurrentCulture = _culture;
            var records = _data.AsSpan();
            var counts = new int[2];
            int chestNumber = 0, r = 0;
            foreach (var range in records.Split('/'))
            {
                if (r >= count) break;
                WaitForRoom(r);
                Read(records[range], r, ref chestNumber, counts, out _records[r & _mask]);
                r++;
                if (r % Batch == 0) Volatile.Write(ref _ready, r);
            }
            // A record count made in advance can only be exact; anything unread is nothing to build.
            for (; r < count; r++)
            {
                WaitForRoom(r);
                _records[r & _mask] = new WorldRecord { code = BlockCatalogue.UnknownCode };
            }
        }
        catch (Exception e)
        {
            _failed = ExceptionDispatchInfo.Capture(e);
        }
        Volatile.Write(ref _ready, int.MaxValue);
    }

    // The ring's place for this record is free once the caller has gone past the record a ring's length before it.
    private void WaitForRoom(int r)
    {
        if (r - Volatile.Read(ref _taken) < _records.Length) return;
        var spin = new SpinWait();
        while (r - Volatile.Read(ref _taken) >= _records.Length) spin.SpinOnce();
    }

    private void Read(ReadOnlySpan<char> record, int number, ref int chestNumber, int[] counts, out WorldRecord r)
    {
        r = new WorldRecord { code = BlockCatalogue.UnknownCode, chest = -1 };
        // The fields the loader reads, and whether there are more; what follows the fourth is never read.
        Span<Range> fields = stackalloc Range[5];
        int fieldCount = record.Split(fields, '|');
        if (!SaveText.TryInt(record[fields[0]], out int code))
        {
            r.skip = $"world record {number} ({Quote(record)}: no code)";
            return;
        }
        // The saver numbers every chest record, so a damaged one still takes its number.
        int chest = code == BlockCatalogue.Chest ? chestNumber++ : -1;
        if (code == BlockCatalogue.UnknownCode) return;
        if (code != BlockCatalogue.ChickenCode && (code < 0 || code >= BlockCatalogue.Count || BlockCatalogue.IsItemOnly(code)))
        {
            r.skip = $"world record {number} ({Quote(record)}: no template for code {code})";
            return;
        }
        bool needsFourth = code >= 0 && BlockCatalogue.Form(code) is RecordForm.PassableFlag or RecordForm.GrownFlag;
        if (fieldCount < (needsFourth ? 4 : 3))
        {
            r.skip = $"world record {number} ({Quote(record)}: too few fields)";
            return;
        }
        if (!Controller.TryCoordinate(record[fields[1]], out float x) || !Controller.TryCoordinate(record[fields[2]], out float y))
        {
            r.skip = $"world record {number} ({Quote(record)}: position)";
            return;
        }
        int flag = 0;
        if (needsFourth && !SaveText.TryInt(record[fields[3]], out flag))
        {
            r.skip = $"world record {number} ({Quote(record)}: flag)";
            return;
        }
        bool chicken = code == BlockCatalogue.ChickenCode;
        if (!chicken && (!Controller.OnGrid(x, Controller.HalfCell) || !Controller.OnGrid(y, BlockCursor.Cell)))
        {
            r.skip = $"world record {number} ({Quote(record)}: off the grid)";
            return;
        }
        // Saving writes each object once: a second record of the same code at the same place is not the game's.
        if (!_loaded.Add((code, x, y)))
        {
            r.skip = $"world record {number} ({Quote(record)}: a copy of an earlier record)";
            return;
        }
        if (++counts[chicken ? 0 : 1] > _maxRecords)
        {
            r.skip = $"world record {number} ({Quote(record)}: more than the {_maxRecords} the world can hold)";
            return;
        }
        float facing = 0;
        if (code >= 0 && BlockCatalogue.Form(code) == RecordForm.Facing && fieldCount > 3
            && SaveText.TryFloat(record[fields[3]], out float side)) facing = side;
        r = new WorldRecord { code = code, x = x, y = y, flag = flag, facing = facing, chest = chest };
    }

    private static string Quote(ReadOnlySpan<char> text) => Controller.Quote(text.ToString());
}
