using Gloop.Engine.Audio;

namespace Gloop.AdSdks;

/// <summary>The tune a demo video plays while it shows, looped, and how loud.</summary>
public readonly record struct VideoSoundtrack(AudioClip Clip, float Volume);
