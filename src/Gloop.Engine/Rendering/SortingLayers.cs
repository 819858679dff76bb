namespace Gloop.Engine.Rendering;

/// <summary>World sprites are drawn layer by layer in this order, then by their order within a layer.</summary>
public static class SortingLayers
{
    private static readonly string[] Names = { "Background", "Default", "Draging" };

    public static int IndexOf(string name)
    {
        int i = Array.IndexOf(Names, name);
        return i < 0 ? 1 : i;
    }
}
