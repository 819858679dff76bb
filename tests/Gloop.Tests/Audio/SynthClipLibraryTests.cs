/*
 * Checks when SynthClipLibrary makes its clips: on first request, or held back until WarmUpAsync,
 * with or without a ClipCache on disk. Whichever way a clip is made, its samples must equal what
 * SoundRecipes.Render gives for that name. Reading Samples on a held clip blocks until the
 * warm-up, so those reads run on a worker task, and timeouts turn a hang into a failure.
 */
using Gloop.Audio;
using Gloop.Engine.Storage;
using Gloop.Tests.Storage;
using Xunit;

namespace Gloop.Tests.Audio;

public class SynthClipLibraryTests
{
    [Fact]
    public async Task A_held_library_makes_nothing_before_its_warm_up_and_everything_after_it()
    {
        var clips = new SynthClipLibrary(holdUntilWarmUp: true);
        // What the mixer does for a clip a scene plays as it opens: asks a worker for its samples.
        var music = clips.Get("music");
        // Read on this thread, Samples would block before the warm-up below could be started.
        var asked = Task.Run(() => music.Samples);
        // Gives the worker time to run, so that a clip made too early would show up in the next
        // two checks.
        await Task.Delay(200);
        Assert.False(music.IsReady, "a held clip was made before the warm-up");
        Assert.False(asked.IsCompleted);

        await clips.WarmUpAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.All(SoundRecipes.Names, name => Assert.True(clips.Get(name).IsReady, name + " was not made by the warm-up"));
        Assert.Equal(SoundRecipes.Render("music"), await asked.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task With_a_cache_the_warm_up_keeps_every_clip_there_and_holds_only_the_ones_played()
    {
        using var folder = new TempFolder();
        var clips = new SynthClipLibrary(holdUntilWarmUp: true, new ClipCache(folder.Path, "build"));
        var music = clips.Get("music");
        var asked = Task.Run(() => music.Samples);
        await clips.WarmUpAsync().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(SoundRecipes.Render("music"), await asked.WaitAsync(TimeSpan.FromSeconds(10)));
        // A second cache object on the same folder and key sees what the first one left there.
        var cache = new ClipCache(folder.Path, "build");
        Assert.All(SoundRecipes.Names, name => Assert.True(cache.Holds(name), name + " was not kept by the warm-up"));
        // Has to come before any other clip's Samples are read, since a read may make that clip
        // ready. Music is left out because the worker asked for it.
        Assert.All(SoundRecipes.Names.Where(name => name != "music"), name => Assert.False(clips.Get(name).IsReady, name + " was held though nothing played it"));
        // Played later, a clip is what its recipe makes, from this run's cache or the next run's.
        Assert.Equal(SoundRecipes.Render("squelch3"), clips.Get("squelch3").Samples);
        var next = new SynthClipLibrary(holdUntilWarmUp: true, cache);
        await next.WarmUpAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(SoundRecipes.Render("whirl"), next.Get("whirl").Samples);
    }

    [Fact]
    public async Task A_cache_that_can_keep_nothing_still_gives_every_clip_its_recipes_samples()
    {
        using var folder = new TempFolder();
        var cache = new ClipCache(folder.Path, "build");
        // The build's folder turns into a file: every write and read fails.
        Directory.Delete(Path.Combine(folder.Path, "build"));
        // Directory.Delete without recursion needs an existing, empty folder, so the swap comes
        // after the cache is constructed and before the warm-up writes to it.
        File.WriteAllText(Path.Combine(folder.Path, "build"), "not a folder");
        var clips = new SynthClipLibrary(holdUntilWarmUp: true, cache);
        await clips.WarmUpAsync().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.All(SoundRecipes.Names, name => Assert.Equal(SoundRecipes.Render(name), clips.Get(name).Samples));
    }

    [Fact]
    public void A_library_that_is_not_held_makes_a_clip_when_it_is_first_asked_for()
    {
        // No warm-up is called here, so reading Samples has to make the clip by itself.
        var clip = new SynthClipLibrary().Get("click");
        Assert.Equal(SoundRecipes.Render("click"), clip.Samples);
    }
}
