/*
 * Covers building an InputActionAsset from its JSON description, finding things in it, rejecting
 * faulty descriptions and cloning. The lookup tests parse InputFixtures.PlayerMap afresh, so they
 * share no asset, though their counts, ids and positions depend on what that fixture contains. Bad
 * descriptions are short JSON texts written into the test rows. The last test goes beyond contents
 * and runs a clone and a new asset through the same input to compare their behaviour.
 */
using System.Numerics;
using Deepwake.Engine.Input;

namespace Deepwake.Engine.Tests.Input;

public class InputActionAssetTests
{
    [Fact]
    public void The_player_map_builds_with_every_action_binding_and_scheme()
    {
        var asset = InputActionAsset.FromJson(InputFixtures.PlayerMap);

        // Assert.Single both checks that there is exactly one map and returns it for the checks
        // below. The name "Map" on the next line is the asset's own, not this map's.
        var player = Assert.Single(asset.Maps);
        Assert.Equal("Map", asset.Name);
        // Sequences are compared in order, so moving an action or a scheme in the description
        // fails this test even when nothing is missing. The order of schemes also decides the
        // index that FindControlSchemeIndex returns.
        Assert.Equal(
            ["Movement", "Shot", "Mouse", "Dive", "İnteract", "Enter", "Pause", "WeaponPanel", "WeaponSwitch", "ItemUse"],
            player.Actions.Select(a => a.Name));
        Assert.Equal(104, player.Bindings.Count);
        Assert.Equal(
            ["Keyboard & Mouse", "Xbox360", "XboxController", "Joystick", "PlayStation DualShock", "DualSense"],
            asset.ControlSchemes.Select(s => s.Name));
        Assert.Equal(30, asset.FindAction("Movement")!.Bindings.Count);
        Assert.Equal(InputControlType.Vector2, asset.FindAction("Movement")!.ValueType);
        Assert.Equal(InputActionType.PassThrough, asset.FindAction("WeaponSwitch")!.Type);
    }

    /// <summary>
    /// A key may be map and action joined by a slash, a bare action name in any case ("movement"
    /// finds Movement), or an id with or without braces around it.
    /// </summary>
    [Theory]
    [InlineData("Player/Movement", "Movement")]
    [InlineData("movement", "Movement")]
    [InlineData("Player/İnteract", "İnteract")]
    [InlineData("ab04c87c-a76c-5993-848c-88ab4ee5f1fb", "Movement")]
    [InlineData("{7f5776bb-3525-58ac-8971-40db0d74832c}", "WeaponSwitch")]
    public void Actions_are_found_by_path_name_or_id(string key, string expected)
    {
        var asset = InputActionAsset.FromJson(InputFixtures.PlayerMap);

        Assert.Equal(expected, asset.FindAction(key)?.Name);
    }

    [Fact]
    public void Lookups_of_missing_things_give_null()
    {
        var asset = InputActionAsset.FromJson(InputFixtures.PlayerMap);

        // "Player/Jump" has a map that exists but no such action, while "Menu/Movement" has a
        // known action name under a map that does not exist. The second must not fall back to the
        // bare name.
        Assert.Null(asset.FindAction("Player/Jump"));
        Assert.Null(asset.FindAction("Menu/Movement"));
        Assert.Null(asset.FindBinding("no such binding"));
        Assert.Equal(-1, asset.FindControlSchemeIndex("Touch"));
        // The same missing key throws only when the caller asks for it, and the message quotes the
        // key so the failing lookup can be identified.
        var error = Assert.Throws<ArgumentException>(() => asset.FindAction("Player/Jump", throwIfNotFound: true));
        Assert.Contains("\"Player/Jump\"", error.Message);
    }

    [Fact]
    public void Bindings_and_schemes_are_found_by_name_or_id()
    {
        var asset = InputActionAsset.FromJson(InputFixtures.PlayerMap);

        var wasd = asset.FindBinding("W A S D")!;
        Assert.True(wasd.IsComposite);
        Assert.Equal("2DVector", wasd.Path);
        // Looking the composite up by its id must return the very object found by name, not an
        // equal one.
        Assert.Same(wasd, asset.FindBinding(wasd.Id.ToString()));
        // The index counts bindings in the order of the description, so adding or removing one
        // before it in the fixture moves this check to another binding.
        var gamepadSwitch = asset.Maps[0].Bindings[87];
        Assert.Equal("Press(behavior=1)", gamepadSwitch.Interactions);
        // Counted from 0 in the scheme order checked by the first test: "PlayStation DualShock"
        // comes fifth, so its index is 4.
        Assert.Equal(4, asset.FindControlSchemeIndex("PlayStation DualShock"));
        Assert.Equal("<Gamepad>", asset.FindControlScheme("DualSense")!.DeviceRequirements[0].DevicePath);
    }

    /// <summary>
    /// Each row pairs a faulty description with a fragment of the message it must cause. Some
    /// fragments give the place, such as maps[0] ("P") bindings[0], and others only the reason. The
    /// names "A" and "a" clash in one map because action names are matched without regard to case,
    /// and touchpadButton is refused because &lt;Gamepad&gt; is the generic layout.
    /// </summary>
    [Theory]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A" } ], "bindings": [ { "path": "<Keybord>/w", "action": "A" } ] } ] }""",
        "maps[0] (\"P\") bindings[0] (<Keybord>/w of action \"A\"): unknown device layout <Keybord>")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A" } ], "bindings": [ { "path": "<Gamepad>/leftStik/up", "action": "A" } ] } ] }""",
        "unknown control \"leftStik/up\" on <Gamepad>")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A" } ], "bindings": [ { "path": "<Gamepad>/touchpadButton", "action": "A" } ] } ] }""",
        "unknown control \"touchpadButton\" on <Gamepad>")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A", "tpye": "Button" } ] } ] }""",
        "maps[0] (\"P\") actions[0]: unknown property \"tpye\"")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A", "type": "Toggle" } ] } ] }""",
        "unknown action type \"Toggle\"")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A" } ], "bindings": [ { "name": "up", "path": "<Keyboard>/w", "action": "A", "isPartOfComposite": true } ] } ] }""",
        "is part of a composite but does not follow a composite binding")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A" } ], "bindings": [ { "path": "2DVector", "action": "A", "isComposite": true }, { "name": "upp", "path": "<Keyboard>/w", "action": "A", "isPartOfComposite": true } ] } ] }""",
        "\"upp\" is not a part of this composite")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A" } ], "bindings": [ { "path": "3DVector", "action": "A", "isComposite": true }, { "name": "up", "path": "<Keyboard>/w", "action": "A", "isPartOfComposite": true } ] } ] }""",
        "unknown composite \"3DVector\"")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A" } ], "bindings": [ { "path": "OneModifier", "action": "A", "isComposite": true }, { "name": "binding", "path": "<Keyboard>/w", "action": "A", "isPartOfComposite": true } ] } ] }""",
        "composite has no \"modifier\" part")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A" } ], "bindings": [ { "path": "<Keyboard>/w", "action": "A", "interactions": "Press(behavior=3)" } ] } ] }""",
        "parameter \"behavior\" = 3 is outside 0 … 2")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A" } ], "bindings": [ { "path": "<Keyboard>/w", "action": "A", "interactions": "Hold" } ] } ] }""",
        "unknown interaction \"Hold\"")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A" } ], "bindings": [ { "path": "<Keyboard>/w", "action": "A", "processors": "NormalizeVector2" } ] } ] }""",
        "processor NormalizeVector2 works on Vector2 values but the binding gives float")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A" } ], "bindings": [ { "path": "<Keyboard>/w", "action": "B" } ] } ] }""",
        "names action \"B\", which the map does not have")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A", "expectedControlType": "Vector2" } ], "bindings": [ { "path": "<Keyboard>/w", "action": "A" } ] } ] }""",
        "binds a Button control but action \"A\" expects Vector2")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A", "id": "11fec767-9526-5d10-9ec6-f1a5bec8a553" }, { "name": "B", "id": "11fec767-9526-5d10-9ec6-f1a5bec8a553" } ] } ] }""",
        "actions[1] (\"B\"): id 11fec767-9526-5d10-9ec6-f1a5bec8a553 is used twice")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A" }, { "name": "a" } ] } ] }""",
        "already has an action \"a\"")]
    [InlineData("""{ "maps": [], "controlSchemes": [ { "name": "S", "devices": [ { "devicePath": "<Gamepda>" } ] } ] }""",
        "controlSchemes[0] (\"S\") devices[0]: unknown device layout <Gamepda>")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A" } ] }, ] ,, }""",
        "invalid JSON")]
    [InlineData("""{ "name": "Map" }""",
        "has no \"maps\" array")]
    public void Bad_descriptions_throw_naming_the_element(string json, string message)
    {
        // Text that is not valid JSON must surface as the same FormatException as a wrong name or
        // value, so callers have one type to catch. Assert.Throws accepts that exact type only,
        // not a derived one.
        var error = Assert.Throws<FormatException>(() => InputActionAsset.FromJson(json));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_clone_has_the_same_contents_in_objects_of_its_own()
    {
        var original = InputActionAsset.FromJson(InputFixtures.PlayerMap);

        var clone = original.Clone();

        Assert.Equal(original.Name, clone.Name);
        // The actions are separate objects, so they are projected to tuples, which compare by
        // value. Bindings get the same treatment on the next line by joining their text, groups
        // and id into one string.
        Assert.Equal(original.Actions.Select(a => (a.Id, a.Name, a.Type, a.ValueType)), clone.Actions.Select(a => (a.Id, a.Name, a.Type, a.ValueType)));
        Assert.Equal(original.Bindings.Select(b => b.ToString() + b.Groups + b.Id), clone.Bindings.Select(b => b.ToString() + b.Groups + b.Id));
        Assert.Equal(original.ControlSchemes, clone.ControlSchemes);
        // None of the clone's actions may be one of the original's, since a shared action would
        // let input or state in one asset show up in the other.
        Assert.All(clone.Actions, a => Assert.DoesNotContain(a, original.Actions));
        // Each binding must point to the map of the clone's own action; a reference left on the
        // original's map would pass the content checks above.
        Assert.All(clone.Actions, a => Assert.All(a.Bindings, b => Assert.Same(a.Map, b.Map)));
        Assert.True(clone.Contains(clone.FindAction("Enter")!));
        // The original does have an Enter action with the same name and id, so Contains must go by
        // the object itself rather than by what it is called.
        Assert.False(original.Contains(clone.FindAction("Enter")!));
    }

    [Fact]
    public void A_clone_of_a_used_asset_behaves_as_one_freshly_built()
    {
        var used = new InputRig();
        // The mask, a recorded action and a key still held put the asset in a used state before
        // cloning. None of it may reach the clone: a mask carried over, for example, would drop
        // the pad's entries from its log.
        used.Asset.BindingMask = InputBindingMask.FromGroup("Keyboard & Mouse");
        used.Record("Movement");
        used.Source.Press(KeyCode.W);
        used.Update();

        var fresh = Drive(new InputRig());
        var cloned = Drive(new InputRig(used.Asset.Clone()));

        // Two empty logs would also be equal, so this makes sure the comparison on the next line
        // has something to compare.
        Assert.NotEmpty(fresh);
        Assert.Equal(fresh, cloned);
        // W was never released on the used rig, so its asset must still read straight up: neither
        // cloning it nor driving the clone may disturb it.
        Assert.Equal(new Vector2(0f, 1f), used["Movement"].ReadVector2());

        // A pad's stick, a key, a press-on-release d-pad axis and a button, through every action of the map.
        static List<string> Drive(InputRig rig)
        {
            // ToList makes the recording start now. Left lazy, the Select would call Record only
            // when the logs are read at the end, after all the frames had passed.
            var logs = rig.Asset.Actions.Select(a => (a.Name, Log: rig.Record(a.Name))).ToList();
            rig.Source.PlugGamepad(0, "DualSense Wireless Controller");
            // Gives the pad a frame of its own, so that it is already connected when its stick and
            // buttons change.
            rig.Update();
            rig.Source.SetLeftStick(0, new Vector2(0.3f, 0.8f));
            rig.Source.Press(KeyCode.D);
            rig.Source.SetButton(0, GamepadButton.DpadRight, true);
            rig.Source.SetButton(0, GamepadButton.South, true);
            rig.Update();
            // The release needs a separate frame, because the press-on-release axis performs only
            // when the d-pad goes up again.
            rig.Source.SetButton(0, GamepadButton.DpadRight, false);
            rig.Source.SetButton(0, GamepadButton.South, false);
            rig.Update();
            // Entries are grouped by action in map order, so the comparison covers the order of
            // events within an action but not between two actions.
            return logs.SelectMany(l => l.Log.Select(entry => l.Name + " " + entry)).ToList();
        }
    }
}
