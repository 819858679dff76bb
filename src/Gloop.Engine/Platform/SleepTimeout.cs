namespace Gloop.Engine.Platform;

/// <summary>Values of <see cref="Core.IPlatform.SleepTimeout"/> that are not a number of seconds.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
