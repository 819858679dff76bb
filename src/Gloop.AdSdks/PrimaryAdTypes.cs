namespace Gloop.AdSdks;

/// <summary>Settings the primary network applies to every request, handed over before it initialises.</summary>
public sealed record RequestConfiguration(bool TagForUnderAgeOfConsent);

/// <summary>What the primary network reports when it has initialised.</summary>
public sealed record AdInitializationStatus(bool IsReady, string Description);

/// <summary>One request for a video, with its text extras.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyDictionary<string, string> extras) => Extras = extras;

    public IReadOnlyDictionary<string, string> Extras { get; }

    public sealed class Builder
    {
        private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

        public Builder AddExtra(string key, string value)
        {
            _extras[key] = value;
            return this;
        }

        public AdRequest Build() => new(new Dictionary<string, string>(_extras, StringComparer.Ordinal));
    }
}

/// <summary>Why a load found no video.</summary>
public sealed record AdLoadError(int Code, string Message)
{
    public override string ToString() => Message;
}

public sealed class AdFailedToLoadEventArgs(AdLoadError loadError) : EventArgs
{
    public AdLoadError LoadError { get; } = loadError;
}

/// <summary>The reward a video promised, as the advertiser set it up.</summary>
public sealed class AdReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
