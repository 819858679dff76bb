namespace Gloop.Host.Screenshots;

/// <summary>
/// One picture on its way to its file, band by band: the window rents a band, reads rows into it and adds
/// it; workers compress bands side by side and the file takes them in order as they are done. The file
/// is opened before the first band is compressed, so a folder that refuses files costs no compression.
/// </summary>
public sealed class PictureInProgress
{
    private readonly ScreenshotWriter _writer;
    private readonly object _gate = new();
    private readonly SortedDictionary<int, CompressedBand> _waiting = new();
    private int _rentedRows, _rentedBands, _nextWritten, _bands;
    private uint _adler = Adler32.Start;
    private FileStream? _file;
    private bool _failed;

    internal PictureInProgress(ScreenshotWriter writer, string name, int width, int height)
    {
        _writer = writer;
        Name = name;
        Width = width;
        Height = height;
        Temp = Path.Combine(writer.Folder, $".{name}.{Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4))}.tmp");
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    internal string Temp { get; }

    private int RowsLeft => Height - _rentedRows;

    /// <summary>
    /// A band for the next <paramref name="rows"/> rows, sized for <paramref name="bandRows"/> so the bands of
    /// one picture are alike; waits while every band is busy. Null when none came back in time.
    /// </summary>
    public PixelBand? Rent(int rows, int bandRows)
    {
        if (rows <= 0 || rows > RowsLeft || rows > bandRows) throw new ArgumentOutOfRangeException(nameof(rows));
        var band = _writer.Buffers.Rent((long)bandRows * Width * 4, _writer.Patience);
        if (band == null) return null;
        band.Length = rows * Width * 4;
        return band;
    }

    /// <summary>Queues a filled band; the band after the last row ends the picture.</summary>
    public void Add(PixelBand band)
    {
        int rows = band.Length / (Width * 4);
        _rentedRows += rows;
        _writer.Queue(this, band, _rentedBands++, last: _rentedRows == Height);
    }

    /// <summary>Gives up the picture (no band came free in time, or the drawing failed), giving back the band it holds if any.</summary>
    public void Abandon(PixelBand? band)
    {
        if (band != null) _writer.Buffers.Return(band);
        Fail();
        if (band == null) _writer.Abandoned(this);
    }

    /// <summary>Whether the band's work is still wanted; the first band to ask opens the file.</summary>
    internal bool Opened()
    {
        lock (_gate)
        {
            if (_failed) return false;
            if (_file != null) return true;
            Directory.CreateDirectory(_writer.Folder);
            _file = new FileStream(Temp, FileMode.CreateNew, FileAccess.Write);
            PngContainer.WriteStart(_file, Width, Height);
            return true;
        }
    }

    /// <summary>Takes a compressed band and writes every band now next in order; true once the file is complete.</summary>
    internal bool Done(int index, bool last, CompressedBand band)
    {
        lock (_gate)
        {
            if (_failed || _file == null)
            {
                band.Dispose();
                return false;
            }
            if (last) _bands = index + 1;
            _waiting.Add(index, band);
            while (_waiting.Remove(_nextWritten, out var next))
            {
                using (next)
                {
                    next.WriteTo(_file);
                    _adler = Adler32.Combine(_adler, next.Adler, next.FilteredLength);
                }
                _nextWritten++;
            }
            if (_bands == 0 || _nextWritten < _bands) return false;
            PngContainer.WriteEnd(_file, _adler);
            _file.Dispose();
            _file = null;
            return true;
        }
    }

    /// <summary>Stops the picture: no more work on its bands, its file closed and removed.</summary>
    internal void Fail()
    {
        lock (_gate)
        {
            if (_failed) return;
            _failed = true;
            foreach (var band in _waiting.Values) band.Dispose();
            _waiting.Clear();
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
                // The write that failed is the fault reported; the temp file goes either way.
            }
            _file = null;
        }
        ScreenshotWriter.TryDelete(Temp);
    }
}
