/*
 * Checks that a skin loaded through the world's ContentLoader colours the widgets UiFactory makes
 * afterwards. The test builds one panel before the load and another panel and a button after it,
 * then compares their colours with UiSkin.Plain and with the loaded skin.
 */
using System.Numerics;
using Deepwake.Engine.Content;
using Deepwake.Engine.UI;

namespace Deepwake.Engine.Tests.UI;

public class SkinTests
{
    [Fact]
    public void Widgets_take_a_skin_once_it_is_loaded_and_the_plain_kit_before()
    {
        using var rig = new UiRig();
        var early = UiFactory.CreatePanel(rig.Root, "Early");

        var report = rig.World.GetService<ContentLoader>().LoadAssets<UiSkin>(Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "ui"));
        var panel = UiFactory.CreatePanel(rig.Root, "Panel");
        var button = UiFactory.CreateButton(rig.Root, "Button", "Go", new Vector2(40, 16));

        Assert.Empty(report.Errors);
        // Anything not listed here keeps its Plain value, so the equality check below also covers
        // what the fixture leaves unset.
        var skin = UiSkin.Plain with
        {
            Panel = new Color(0.06f, 0.1f, 0.18f, 0.94f),
            Widget = new Color(0.16f, 0.26f, 0.4f),
            Accent = new Color(0.27f, 0.55f, 0.7f),
            Fill = new Color(0.35f, 0.78f, 0.86f),
            Handle = new Color(0.92f, 0.9f, 0.82f),
            Text = new Color(0.95f, 0.95f, 0.9f),
        };
        Assert.Equal(skin, UiSkin.Of(rig.World));
        Assert.Equal(UiSkin.Plain.Panel, early.Color);
        Assert.Equal(skin.Panel, panel.Color);
        Assert.Equal(skin.Widget, button.TargetGraphic!.Color);
        Assert.Equal(skin.Text, button.GetComponentInChildren<Text>()!.Color);
    }
}
