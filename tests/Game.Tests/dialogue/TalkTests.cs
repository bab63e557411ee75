/*
 * Checks NewDialog, which types lines, offers choices and jumps between lines, and DialogSystem,
 * which steps through a plain list of texts. Words, Line, Choice and Group build the data, and
 * Talk hangs it on a small object tree made by hand. Time passes only when the world is run, so a
 * test starts a talk, lets Seconds go by and then reads the state. The expected moments follow
 * from the length of each line.
 */
using Deepwake.Engine;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Dialogue;

/// <summary>The branching talk and the plain text run, on a bare world.</summary>
public sealed class TalkTests : IDisposable
{
    private readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    private static LanguageText Words(string en) => new() { Languages = [new LanguageList { _LanguageID = 0, _Tex = en }] };

    private static NewDialog.Dialog Line(string text, bool auto = false, params NewDialog.DialogChoiceButton[] buttons)
    {
        // A line takes 0.05 s a letter and then rests for 1 s, so the four letters of "pick" need
        // 0.2 + 1 = 1.2 s. The waits in the tests are worked out from these two values.
        var line = new NewDialog.Dialog { dialogText = Words(text), delayTime = 0.05f, dialogSleepTime = 1f, AutoSkip = auto };
        line.Buttons.AddRange(buttons);
        return line;
    }

    private static NewDialog.DialogChoiceButton Choice(int group, int line) => new() { ButtonString = Words("go"), CurrentGroup = group, ButtonNextDialogIndex = line };

    private NewDialog Talk(params NewDialog.DialogGroup[] groups)
    {
        var root = _world.CreateObject("Talk");
        var box = _world.CreateObject("Box", root.Transform).AddComponent<Image>();
        var text = _world.CreateObject("Line", root.Transform).AddComponent<Text>();
        var choices = _world.CreateObject("Choices", root.Transform);
        var template = _world.CreateTemplate("Choice");
        template.AddComponent<Image>();
        var button = template.AddComponent<Button>();
        var link = template.AddComponent<dialogbutton>();
        link.button = button;
        var talk = root.AddComponent(new NewDialog { dialogText = text, dialogBox = box, buttonprefab = template, Parent = choices, weight = 2f });
        talk._DialogGroups.AddRange(groups);
        // One frame lets the new components start before a test calls StartDialog.
        _world.Run(1);
        return talk;
    }

    private static NewDialog.DialogGroup Group(params NewDialog.Dialog[] lines)
    {
        var group = new NewDialog.DialogGroup();
        group._Dialogs.AddRange(lines);
        return group;
    }

    /// <summary>
    /// Turns seconds into frames at 60 a second. Rounding comes before the cast because a float
    /// product just under a whole number would otherwise lose a frame.
    /// </summary>
    private void Seconds(float seconds) => _world.Run((int)MathF.Round(seconds * 60f));

    [Fact]
    public void A_line_of_ten_letters_shows_its_choices_a_second_and_a_half_after_it_starts_and_the_box_grows_with_it()
    {
        var talk = Talk(Group(Line("0123456789", false, Choice(0, 1), Choice(0, 2)), Line("one"), Line("two")));
        var width = talk.dialogBox!.RectTransform.SizeDelta.X;
        talk.StartDialog(0);

        // Ten letters take 0.5 s and the pause 1 s, so the choices are due at 1.5 s: this stops
        // just short of it, and the 0.2 s below goes just past.
        Seconds(1.4f);
        Assert.Equal(0, talk.ChoicesShown);
        // The box widens by weight for each letter, here 2 × 10 = 20 over the width measured
        // before the start.
        Assert.Equal(width + (2f * 10), talk.dialogBox.RectTransform.SizeDelta.X);
        Seconds(0.2f);
        Assert.Equal(2, talk.ChoicesShown);
    }

    public static TheoryData<string, int, int, bool> Flows => new()
    {
        // name, group started, the choice pressed (-1 none), and whether the talk is still showing two seconds later
        { "a choice jumps to its line", 0, 1, true },
        { "an automatic line goes on to the next", 1, -1, true },
        { "the last automatic line ends the talk", 2, -1, false },
        { "a line with neither ends after its pause", 3, -1, false },
    };

    [Theory]
    [MemberData(nameof(Flows))]
    public void Lines_choices_jumps_and_automatic_lines_follow_each_other(string name, int group, int choice, bool showing)
    {
        // The name only labels the row in the test report.
        _ = name;
        var talk = Talk(
            Group(Line("pick", false, Choice(0, 1), Choice(0, 2)), Line("first"), Line("second and longer")),
            Group(Line("on", true), Line("and a long line after it")),
            Group(Line("last", true)),
            Group(Line("plain")));
        talk.StartDialog(group);
        // By now "pick" (1.2 s) shows its choices, "on" (1.1 s) has given way to its long second
        // line, and "last" (1.2 s) and "plain" (1.25 s) have run out.
        Seconds(1.5f);
        if (choice >= 0)
        {
            talk.Choose(talk.Current!.Buttons[choice]);
        }

        Seconds(0.5f);
        Assert.Equal(showing, talk.Showing);
        if (choice >= 0)
        {
            Assert.Equal("second and longer", talk.Typing.Line);
        }
    }

    [Fact]
    public void A_start_or_choice_that_names_no_line_is_reported_once_and_ends_the_talk()
    {
        using var log = Log.Capture();
        // Points to group 5 in a talk that has only group 0.
        var bad = Choice(5, 0);
        var talk = Talk(Group(Line("pick", false, bad)));

        talk.StartDialog(3);
        talk.StartDialog(3);
        Assert.False(talk.Showing);
        // The bad choice is pressed in two full rounds, yet the counts below allow one warning for
        // it, as they do for the two bad starts above.
        for (var i = 0; i < 2; i++)
        {
            talk.StartDialog(0);
            Seconds(1.5f);
            talk.Choose(bad);
            Assert.False(talk.Showing);
        }

        Assert.Equal(1, log.Count(LogLevel.Warning, "no group 3"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "line 0 of group 5"));
        Assert.Contains("leading to line 0 of group 5", DialogueChecks.TalkProblem(talk));
    }

    [Fact]
    public void The_text_run_types_nothing_for_a_line_it_does_not_have_and_clears_after_the_last()
    {
        var text = _world.CreateObject("Text").AddComponent<Text>();
        var run = _world.CreateObject("Run").AddComponent(new DialogSystem { dialogText = text, texts = [Words("a"), Words("b")] });
        // Index 7 lies past the two texts, so starting there must neither throw nor type.
        run.i = 7;
        run.startDialog();
        Assert.Equal("", text.Value);

        run.i = 0;
        run.startDialog();
        _world.Run(2);
        Assert.Equal("a", text.Value);
        // The first completion moves on to the second text, and the next one passes the end, which
        // empties the text on show.
        run.TaskCompleted();
        run.TaskCompleted();
        _world.Run(2);
        Assert.Equal("", text.Value);
    }
}
