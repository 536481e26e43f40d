/*
 * Draws a text bar at construction and again on each Step; Done ends the line. A lock keeps the
 * count and the drawing together.
 */
namespace Strandbridge.Desktop.Balance;

/// <summary>A one-line progress bar redrawn in place on a terminal; safe to step from many threads.</summary>
public sealed class ProgressBar
{
    private const int Width = 40;
    private readonly int _total;
    private readonly TextWriter _writer;
    private readonly object _gate = new();
    private int _done;

    public ProgressBar(int total, TextWriter writer)
    {
        // At least 1, because Draw divides by it.
        _total = Math.Max(1, total);
        _writer = writer;
        Draw();
    }

    public void Step()
    {
        lock (_gate)
        {
            _done++;
            Draw();
        }
    }

    public void Done()
    {
        lock (_gate) _writer.WriteLine();
    }

    private void Draw()
    {
        // Integer division rounds down: 3 of 8 fills 3 * 40 / 8 = 15 cells.
        var filled = _done * Width / _total;
        _writer.Write($"\r[{new string('#', filled)}{new string('.', Width - filled)}] {_done}/{_total}");
        _writer.Flush();
    }
}
