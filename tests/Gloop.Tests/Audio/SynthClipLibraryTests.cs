using Gloop.Audio;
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
        var asked = Task.Run(() => music.Samples);
        await Task.Delay(200);
        Assert.False(music.IsReady, "a held clip was made before the warm-up");
        Assert.False(asked.IsCompleted);

        await clips.WarmUpAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.All(SoundRecipes.Names, name => Assert.True(clips.Get(name).IsReady, name + " was not made by the warm-up"));
        Assert.Equal(SoundRecipes.Render("music"), await asked.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_library_that_is_not_held_makes_a_clip_when_it_is_first_asked_for()
    {
        var clip = new SynthClipLibrary().Get("click");
        Assert.Equal(SoundRecipes.Render("click"), clip.Samples);
    }
}
