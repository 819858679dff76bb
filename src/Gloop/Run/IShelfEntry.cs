namespace Gloop.Run;

/// <summary>A slime kept on the shelf, as the run knows it: which entry it is.</summary>
public interface IShelfEntry
{
    string Id { get; }
}
