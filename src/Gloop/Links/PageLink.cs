using Gloop.Engine.Core;
using Gloop.Gate;

namespace Gloop.Links;

/// <summary>
/// Every way out of the game to a page: only past the grown-ups' gate, and when the page cannot be
/// opened the grown-up is shown so with a picture instead of nothing happening.
/// </summary>
public static class PageLink
{
    /// <summary>The privacy policy, shipped with the game so that it opens without a network.</summary>
    public const string ShippedPrivacyPolicy = "privacy/privacy.html";

    /// <summary>The wording's key for the shipped policy written in its language.</summary>
    public const string PrivacyPageKey = "privacy.page";

    public static void Open(Runtime runtime, string address) => GrownUpsGate.Ask(runtime, () => OpenNow(runtime, InLanguage(runtime, address)));

    // The shipped policy exists once per language; every other address is the same for everyone.
    private static string InLanguage(Runtime runtime, string address) =>
        address == ShippedPrivacyPolicy ? runtime.Services.Wording[PrivacyPageKey] : address;

    private static void OpenNow(Runtime runtime, string address)
    {
        runtime.Services.Log.Log("Opening " + address);
        CannotOpenNote.Unless(runtime, runtime.Services.Platform.OpenUrl(address));
    }
}
