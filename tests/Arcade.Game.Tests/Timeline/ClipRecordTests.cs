/*
 * Pins the values that freshly made timeline, gallery and readme records start with, and the one
 * field that a graph start must clear.
 */
using Arcade.Engine.Rendering;
using Arcade.Game.Frontend.AboutPage;
using Arcade.Game.Frontend.Gallery;
using Arcade.Game.Timeline;

namespace Arcade.Game.Tests.Timeline;

public class ClipRecordTests
{
    [Fact]
    public void New_records_carry_their_defaults()
    {
        var light = new LightControlBehaviour();
        Assert.Equal(Color.White, light.color);
        Assert.Equal((1f, 1f, 10f), (light.intensity, light.bounceIntensity, light.range));
        Assert.Equal(new Color(0f, 0f, 0f, 1f), new ScreenFaderBehaviour().color);
        var text = new TextSwitcherBehaviour();
        // The cast gives null a type, without which the expected tuple could not be inferred.
        Assert.Equal((Color.White, 14, (string?)null), (text.color, text.fontSize, text.text));
        Assert.Equal(1f, new TimeDilationBehaviour().timeScale);
        var nav = new NavMeshAgentControlBehaviour();
        Assert.Null(nav.destination);
        Assert.False(nav.destinationSet);
        var readme = new Readme();
        Assert.True(readme is { icon: null, title: null, sections: null, loadedLayout: false });
        Assert.True(new Readme.Section() is { heading: null, text: null, linkText: null, url: null });
        Assert.True(new ParticleExamples() is { title: null, description: null, isWeaponEffect: false, particleSystemGO: null }
            && new ParticleExamples().particlePosition == default && new ParticleExamples().particleRotation == default);
    }

    /// <summary>
    /// A flag left from an earlier run must not carry over into the next start of the graph.
    /// </summary>
    [Fact]
    public void A_navigation_record_is_reset_each_time_its_graph_starts()
    {
        // Starts as true because the default is already false, and the check would then pass even
        // if OnGraphStart did nothing.
        var nav = new NavMeshAgentControlBehaviour { destinationSet = true };
        nav.OnGraphStart();
        Assert.False(nav.destinationSet);
    }
}
