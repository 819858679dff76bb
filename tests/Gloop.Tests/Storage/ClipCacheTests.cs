/*
 * Checks the on-disk cache of rendered sound clips, alone and behind the clip library. Clips lie
 * at folder/build/name.clip, so a cache finds only what was written under its own build name. The
 * rule behind the tests is that anything unusable reads as a miss, a null from TryRead, and never
 * as an exception or a bad clip. Each test that touches the disk works in its own temporary
 * folder.
 */
using Gloop.Audio;
using Gloop.Engine.Storage;

namespace Gloop.Tests.Storage;

public class ClipCacheTests
{
    [Fact]
    public void A_clip_reads_back_as_it_was_written_and_a_damaged_or_missing_file_is_a_miss()
    {
        using var folder = new TempFolder();
        var cache = new ClipCache(folder.Path, "build1");
        // The values are compared exactly after the round trip. float.Epsilon, the smallest
        // positive float, would come back as 0 from any format that rounds.
        float[] samples = [0f, 0.5f, -1f, float.Epsilon, 0.25f];
        cache.Write("pop", samples);

        // A new cache object does the reading, so the samples have to come from the file and not
        // from the writer's memory.
        Assert.Equal(samples, new ClipCache(folder.Path, "build1").TryRead("pop"));
        Assert.True(cache.Holds("pop"));
        Assert.Null(new ClipCache(folder.Path, "build2").TryRead("pop"));
        Assert.False(new ClipCache(folder.Path, "build2").Holds("pop"));
        Assert.Null(cache.TryRead("click"));
        Assert.False(cache.Holds("click"));
        var file = Path.Combine(folder.Path, "build1", "pop.clip");
        // Five samples alone take 20 bytes, so a file cut to its first 14 cannot hold them all.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..14]);
        Assert.Null(cache.TryRead("pop"));
        Assert.False(cache.Holds("pop"));
        File.WriteAllText(file, "not a clip at all");
        Assert.Null(cache.TryRead("pop"));
        Assert.False(cache.Holds("pop"));

        // The right length and header, but samples no clip can hold: made again, never played.
        foreach (var wrong in new[] { float.NaN, float.PositiveInfinity, 1e6f })
        {
            cache.Write("pop", [0f, wrong, 0f]);
            Assert.Null(cache.TryRead("pop"));
        }
    }

    [Fact]
    public void Every_clip_the_recipes_make_reads_back_from_the_cache()
    {
        using var folder = new TempFolder();
        var cache = new ClipCache(folder.Path, "build1");
        foreach (var name in SoundRecipes.Names)
        {
            var made = SoundRecipes.Render(name);
            cache.Write(name, made);
            Assert.True(cache.TryRead(name) is { } read && read.AsSpan().SequenceEqual(made), name);
        }
    }

    [Fact]
    public void Another_builds_clips_are_removed_and_nothing_the_cache_did_not_write()
    {
        using var folder = new TempFolder();
        new ClipCache(folder.Path, "old").Write("pop", [1f]);
        // A leftover temporary file must go with the old build's folder; if only finished clips
        // were deleted, the folder would stay behind.
        File.WriteAllText(Path.Combine(folder.Path, "old", "pop.clip.7.tmp"), "a write cut off");
        Directory.CreateDirectory(Path.Combine(folder.Path, "someone"));
        File.WriteAllText(Path.Combine(folder.Path, "someone", "notes.txt"), "not the cache's");
        var cache = new ClipCache(folder.Path, "new");
        cache.Write("pop", [2f]);

        cache.RemoveOtherBuilds();

        Assert.False(Directory.Exists(Path.Combine(folder.Path, "old")));
        Assert.True(File.Exists(Path.Combine(folder.Path, "someone", "notes.txt")));
        Assert.Equal([2f], cache.TryRead("pop")!);
    }

    [Fact]
    public async Task A_library_with_a_cache_plays_what_it_made_the_first_time_and_reads_it_the_next()
    {
        using var folder = new TempFolder();
        var first = new SynthClipLibrary(cache: new ClipCache(folder.Path, SynthClipLibrary.RecipesBuild));
        // The warm-up has to finish before the file is looked for, and the time limit turns a hang
        // into a failure.
        await first.WarmUpAsync().WaitAsync(TimeSpan.FromSeconds(60));
        var made = first.Get("squelch3").Samples;
        Assert.True(File.Exists(Path.Combine(folder.Path, SynthClipLibrary.RecipesBuild, "squelch3.clip")));

        var next = new SynthClipLibrary(cache: new ClipCache(folder.Path, SynthClipLibrary.RecipesBuild));
        Assert.Equal(made, next.Get("squelch3").Samples);
        // Rendering a third time gives the same samples, so a cached clip and a newly made one are
        // interchangeable.
        Assert.Equal(SoundRecipes.Render("squelch3"), made);
    }

    [Fact]
    public void Without_a_folder_it_keeps_nothing_and_finds_nothing()
    {
        // With a null folder, writing, reading and removing must all do nothing and throw nothing.
        var cache = new ClipCache(null, "build");
        cache.Write("pop", [1f]);
        Assert.Null(cache.TryRead("pop"));
        cache.RemoveOtherBuilds();
    }
}
