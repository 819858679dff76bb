using System.IO.Hashing;
using System.Text;

namespace Gloop.Desktop.Rendering;

/// <summary>Names a raster in the raster cache by everything that makes its pixels what they are.</summary>
internal static class RasterKey
{
    // Not a cryptographic hash: nothing here needs one, and loading the system's crypto library would
    // cost the first frame several milliseconds.
    public static string Of(string description) => Convert.ToHexString(XxHash128.Hash(Encoding.UTF8.GetBytes(description)));
}
