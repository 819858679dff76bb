using System.Runtime.InteropServices;

namespace Gloop.Desktop.Audio;

/// <summary>The few OpenAL calls a single source fed by the device's own mixer needs, from the OpenAL library that ships with the game.</summary>
internal static partial class OpenAl
{
    private const string Library = "openal";

    public const int Buffer = 0x1009;
    public const int FormatStereo16 = 0x1103;
    /// <summary>A stereo buffer goes straight to the speakers, unpanned and unvirtualised (AL_SOFT_direct_channels).</summary>
    public const int DirectChannels = 0x1033;

    public const int ContextFrequency = 0x1007;
    public const int ContextRefresh = 0x1008;
    /// <summary>How long a sample takes from the device's mixer to the speaker, in nanoseconds (ALC_SOFT_device_clock).</summary>
    public const int DeviceLatency = 0x1601;

    [LibraryImport(Library, EntryPoint = "alcOpenDevice")]
    public static partial IntPtr OpenDevice(IntPtr name);

    /// <summary>
    /// The native boolean is a single byte, so its width is spelled out for the marshaller.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "alcCloseDevice")]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool CloseDevice(IntPtr device);

    [LibraryImport(Library, EntryPoint = "alcCreateContext")]
    public static partial IntPtr CreateContext(IntPtr device, [In] int[] attributes);

    [LibraryImport(Library, EntryPoint = "alcGetIntegerv")]
    public static partial void GetDeviceIntegers(IntPtr device, int parameter, int size, out int value);

    [LibraryImport(Library, EntryPoint = "alcGetInteger64vSOFT")]
    public static partial void GetDeviceLongs(IntPtr device, int parameter, int size, out long value);

    [LibraryImport(Library, EntryPoint = "alcMakeContextCurrent")]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool MakeContextCurrent(IntPtr context);

    [LibraryImport(Library, EntryPoint = "alcDestroyContext")]
    public static partial void DestroyContext(IntPtr context);

    [LibraryImport(Library, EntryPoint = "alGetError")]
    public static partial int GetError();

    [LibraryImport(Library, EntryPoint = "alGenSources")]
    public static partial void GenSources(int count, out uint source);

    /// <summary>
    /// The native call takes an array of names; a ref to one uint stands for an array of one, so
    /// count must be 1.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "alDeleteSources")]
    public static partial void DeleteSources(int count, ref uint source);

    [LibraryImport(Library, EntryPoint = "alGenBuffers")]
    public static partial void GenBuffers(int count, out uint buffer);

    [LibraryImport(Library, EntryPoint = "alDeleteBuffers")]
    public static partial void DeleteBuffers(int count, ref uint buffer);

    /// <summary>The buffer's samples are asked of <paramref name="callback"/> by the device's own mixer, as it needs them (AL_SOFT_callback_buffer).</summary>
    [LibraryImport(Library, EntryPoint = "alBufferCallbackSOFT")]
    public static unsafe partial void BufferCallback(uint buffer, int format, int sampleRate, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int> callback, IntPtr user);

    [LibraryImport(Library, EntryPoint = "alIsExtensionPresent", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool IsExtensionPresent(string name);

    [LibraryImport(Library, EntryPoint = "alSourcei")]
    public static partial void SetSource(uint source, int parameter, int value);

    [LibraryImport(Library, EntryPoint = "alSourcePlay")]
    public static partial void Play(uint source);

    [LibraryImport(Library, EntryPoint = "alSourceStop")]
    public static partial void StopSource(uint source);
}
