/*
 * Plays conversations with the game's characters through PeopleRig, which supplies the world, the
 * input, the dialogue box and the list of scenes loaded. Some tests call StartDialog on the box
 * directly; others bring the player beside a character and press the talk key. Either way the box
 * goes from typed lines to the offer (taskQuestion), which is refused with N or taken with Y, and
 * only taking it loads a scene. The sprites, sounds and music come from the class fixture, while
 * each test builds its own rig.
 */
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Dialogue;

public sealed class ConversationTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Fact]
    public void A_conversation_types_its_lines_in_turn_between_its_speakers_and_ends_on_the_offer()
    {
        using var rig = new PeopleRig(content);
        var box = rig.Box;
        var task = rig.Task("bess");
        Assert.True(box.StartDialog(task, isDialog: true, "Bess", task.Sp));

        // Each step: a press (Space submits the box's button) and what shows after it; a press while a line types shows it whole.
        rig.Run(2);
        Assert.True(box.Typing.Typing);
        rig.Tap(KeyCode.Space);
        Assert.Equal(task.dialogs[0].dialogs!.Pick(0), box.dialogText!.Value);
        Assert.False(box.Typing.Typing);
        for (var line = 1; line < task.dialogs.Count; line++)
        {
            rig.Tap(KeyCode.Space);
            // Waits out the typing; otherwise the next press would complete this line instead of
            // moving to the next.
            rig.Typed();
            // A line that names controls names them as bound.
            var words = task.dialogs[line].dialogs!.Pick(0).Replace("{Tasks}", "M").Replace("{Missions}", "L");
            Assert.Equal((line, words), (box.i, box.dialogText.Value));
            Assert.Equal(task.dialogs[line].SelfDialog ? "You" : "Bess", box.nameText!.Value);
        }

        // One press past the last line turns to the offer. The next button is hidden there, as the
        // offer wants a yes or a no.
        rig.Tap(KeyCode.Space);
        Assert.True(box.taskQuestion);
        Assert.True(box.questionBox!.ActiveSelf);
        Assert.False(box.nextButton!.SceneObject.ActiveSelf);
        rig.Typed();
        Assert.Equal(task.taskDesc!.Pick(0), box.dialogText.Value);

        rig.Tap(KeyCode.N);
        Assert.False(box.inDialog);
        Assert.False(box.dialogBox!.ActiveSelf);
        Assert.Empty(rig.Loaded);

        // A second character on the same box starts from its own first line.
        var second = rig.Task("gully");
        box.StartDialog(second, isDialog: true, "Gully", second.Sp);
        rig.Typed();
        Assert.Equal((0, second.dialogs[0].dialogs!.Pick(0)), (box.i, box.dialogText.Value));
        rig.Tap(KeyCode.Space);
        Assert.Equal(1, box.i);
    }

    [Fact]
    public void A_conversation_speaks_the_chosen_language()
    {
        using var rig = new PeopleRig(content);
        // Set before the dialogue starts. The expected line is written out below rather than
        // fetched with Pick, so the check does not lean on the lookup it tests.
        Texts.Of(rig.World).SetLanguage(1);
        var task = rig.Task("fenwick");
        rig.Box.StartDialog(task, isDialog: true, "Yaşlı Fenwick", task.Sp);
        rig.Typed();

        Assert.Equal("Kırk yıl bu sularda daldım evlat. Otur, dinle.", rig.Box.dialogText!.Value);
    }

    [Fact]
    public void Taking_the_offer_keeps_its_scene_and_loads_it_once_the_offer_is_read()
    {
        using var rig = new PeopleRig(content);
        var task = rig.Task("fenwick");
        var box = rig.Box;
        // With isDialog false the lines are skipped and the box opens on the offer.
        box.StartDialog(task, isDialog: false, "Fenwick", task.Sp);
        rig.Run(1);

        // The first yes shows the offer whole; the next takes it.
        rig.Tap(KeyCode.Y);
        Assert.True(box.taskQuestion);
        rig.Tap(KeyCode.Y);
        rig.Run(1);

        Assert.False(box.inDialog);
        Assert.Equal(task.indexNextlevel, rig.World.Settings.GetInt("restartIndex"));
        // A single entry: of the two yes presses only the second loads the scene.
        Assert.Equal([task.indexNextlevel], rig.Loaded);
    }

    [Fact]
    public void The_first_talk_plays_the_conversation_and_every_later_visit_the_offer_once()
    {
        using var rig = new PeopleRig(content);
        var marlo = rig.Beside("Marlo");
        var box = rig.Box;
        Assert.True(marlo.clickEButton!.ActiveSelf);
        // Being in reach both shows the prompt and sets stop on the character.
        Assert.True(marlo.stop);

        rig.Tap(KeyCode.E);
        Assert.True(box.inDialog);
        Assert.False(box.taskQuestion);
        Assert.False(marlo.clickEButton.ActiveSelf);
        // In this test canmove is true while the talk is open and false once it has closed.
        Assert.True(rig.Player.Player.canmove);

        // Walking off closes it; the same visit never opens a second one.
        rig.Away(marlo);
        Assert.False(box.inDialog);
        Assert.False(rig.Player.Player.canmove);

        rig.Beside("Marlo");
        rig.Tap(KeyCode.E);
        Assert.True(box.taskQuestion);
        // The first N only shows the offer whole and the second refuses it, as with Y when taking
        // it. The E after that opens nothing, because this visit has had its talk.
        rig.Tap(KeyCode.N);
        rig.Tap(KeyCode.N);
        Assert.False(box.inDialog);
        rig.Tap(KeyCode.E);
        Assert.False(box.inDialog);
    }

    [Fact]
    public void A_pad_opens_a_talk_with_its_west_button_and_the_prompt_shows_its_glyph()
    {
        using var rig = new PeopleRig(content);
        var marlo = rig.Beside("Marlo");
        var prompt = marlo.clickEButton!.GetComponentInChildren<TalkPrompt>()!;
        Assert.Equal("E", prompt.label!.Value);
        Assert.False(prompt.glyph!.SceneObject.ActiveSelf);

        // A pad plugged in is the device last used.
        rig.Input.PlugGamepad(0);
        rig.Run(2);
        Assert.True(prompt.glyph.SceneObject.ActiveSelf);
        Assert.Same(Keybindings.instance!.Labels.Glyph("İnteract")!.Sprite, prompt.glyph.Sprite);
        rig.Input.SetButton(0, GamepadButton.West, true);
        rig.Run(1);
        rig.Input.SetButton(0, GamepadButton.West, false);
        rig.Run(1);

        Assert.True(rig.Box.inDialog);
    }

    [Fact]
    public void A_character_walks_its_route_resting_at_each_point()
    {
        using var rig = new PeopleRig(content);
        var gully = rig.Person("Gully");
        Assert.Equal(gully.Points[0], gully.Transform.Position2D);

        // The rest at the first point lasts at most sleepMax; the extra 0.2 s leaves room for the
        // character to set off.
        rig.Player.RunSeconds(gully.sleepMax + 0.2f);
        Assert.Equal(1, gully.i);
        var far = System.Numerics.Vector2.Distance(gully.Points[0], gully.Points[1]);
        // Travel time is distance over speed, so 3 units at 2 per second would take 1.5 s, plus
        // the same margin. The position is compared exactly: the walk has to end on the point, not
        // near it, and the character must still be resting there.
        rig.Player.RunSeconds((far / gully.moveSpeed) + 0.2f);
        Assert.Equal(gully.Points[1], gully.Transform.Position2D);
    }

    [Fact]
    public void A_conversation_with_a_line_without_words_is_reported_once_and_its_character_offers_nothing()
    {
        using var log = Log.Capture();
        using var rig = new PeopleRig(content);
        // Borrows a working task's taskDesc and Sp, so the line without words is the only thing
        // left to report and the count stays at 1.
        var broken = new Tasks { taskDesc = rig.Task("bess").taskDesc, Sp = rig.Task("bess").Sp };
        broken.dialogs.Add(new dialog());
        rig.World.GetService<Deepwake.Engine.Content.AssetDatabase>().Register("broken", broken);

        Assert.Equal(1, DialogueChecks.Run(rig.World));
        Assert.Equal(1, log.Count(LogLevel.Error, "Conversation 'broken': its line 0 has no words"));

        var bess = rig.Beside("Bess");
        bess._tasks = broken;
        // The task was swapped after the player arrived, so the character needs a frame to notice
        // and withdraw its prompt.
        rig.Run(1);
        Assert.False(bess.clickEButton!.ActiveSelf);
        rig.Tap(KeyCode.E);
        Assert.False(rig.Box.inDialog);
    }
}
