namespace Strandbridge.Tests.Support;

/// <summary>
/// Makes every write into a folder fail, also for root: the folder is moved aside and a plain file takes its
/// place. Disposing puts the folder back with what it held.
/// </summary>
internal sealed class BlockedFolder : IDisposable
{
    private readonly string _folder;
    private readonly string _aside;

    public BlockedFolder(string folder)
    {
        _folder = folder;
        _aside = folder + ".aside";
        Directory.Move(folder, _aside);
        File.WriteAllText(folder, "a file where the folder should be");
    }

    public void Dispose()
    {
        File.Delete(_folder);
        Directory.Move(_aside, _folder);
    }
}
