/*
 * Supplies the input tests with a full player action map, pad names and identifiers, and a rig
 * that runs them without real hardware. InputRig wires a virtual source to an input service and an
 * enabled asset. A test changes Source, calls Update so the service carries that state into the
 * actions, then reads an action through the indexer or a log made by Record. Building the rig
 * already performs the first Update, so the keyboard and mouse are known when the test begins.
 * Rigs share no state unless the same asset is passed to more than one.
 */
using System.Numerics;
using Deepwake.Engine.Input;

namespace Deepwake.Engine.Tests.Input;

/// <summary>The player's action asset in its authored shape, and a rig that drives it headless.</summary>
internal static class InputFixtures
{
    /// <summary>
    /// One map, Player, holds five PassThrough and five Button actions and none of type Value.
    /// Binding order matters: a composite entry is followed by its parts, which are tied to it by
    /// position and not by an id, so an entry moved or inserted between them would change the
    /// grouping. The group name sits on the parts, while the composite itself names none. The same
    /// control is bound again under several layouts, so a branded pad can match an action more than
    /// once. İnteract begins with a dotted capital I, a different character from plain I, and
    /// lookups must spell it that way.
    /// </summary>
    public const string PlayerMap = """
{
  "name": "Map",
  "maps": [
    {
      "name": "Player",
      "id": "60c34a9d-2e1c-5614-9272-acd36783b9a7",
      "actions": [
        {"name": "Movement", "type": "PassThrough", "id": "ab04c87c-a76c-5993-848c-88ab4ee5f1fb", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": false},
        {"name": "Shot", "type": "PassThrough", "id": "c60092da-970b-5d85-bc8d-bc45b63f21e3", "expectedControlType": "Axis", "processors": "", "interactions": "", "initialStateCheck": false},
        {"name": "Mouse", "type": "PassThrough", "id": "0c018f72-ecf5-52f1-b573-f3d4c27ab7fc", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": false},
        {"name": "Dive", "type": "PassThrough", "id": "daf6f01e-4613-52b0-b0a7-e1bc676929a2", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false},
        {"name": "İnteract", "type": "Button", "id": "06016859-6db6-5c23-822f-3398bdd4bff1", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false},
        {"name": "Enter", "type": "Button", "id": "11fec767-9526-5d10-9ec6-f1a5bec8a553", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false},
        {"name": "Pause", "type": "Button", "id": "da78fc09-935a-524c-9861-be880a9c70ba", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false},
        {"name": "WeaponPanel", "type": "Button", "id": "bb7bbdb0-dac6-5059-a210-b8688a2ce6ea", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false},
        {"name": "WeaponSwitch", "type": "PassThrough", "id": "7f5776bb-3525-58ac-8971-40db0d74832c", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false},
        {"name": "ItemUse", "type": "Button", "id": "c6aea019-da1c-50a6-aed4-0fa87fad3b88", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false}
      ],
      "bindings": [
        {"name": "W A S D", "id": "fd7aaac9-abd3-5cfc-a0b8-c9035dfa1acb", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "Movement", "isComposite": true, "isPartOfComposite": false},
        {"name": "up", "id": "8e6a3f64-6b7e-5ebe-8446-cb02c4839f32", "path": "<Keyboard>/w", "interactions": "", "processors": "", "groups": "Keyboard & Mouse", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "down", "id": "59485ea0-3ea3-5ebf-bdc5-c7c6406969a4", "path": "<Keyboard>/s", "interactions": "", "processors": "", "groups": "Keyboard & Mouse", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "left", "id": "da7935fd-3471-507a-b0f5-a54ca31fbbcd", "path": "<Keyboard>/a", "interactions": "", "processors": "", "groups": "Keyboard & Mouse", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "right", "id": "ca8c7ebd-d224-5e46-9b5a-e288f47f9eeb", "path": "<Keyboard>/d", "interactions": "", "processors": "", "groups": "Keyboard & Mouse", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "Left JoyStick Gamepad", "id": "f8a81029-41d6-571f-986a-9bb27705b8e3", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "Movement", "isComposite": true, "isPartOfComposite": false},
        {"name": "up", "id": "a82f068f-d6ab-5b8f-bb63-b476fdb1bd4c", "path": "<Gamepad>/leftStick/up", "interactions": "", "processors": "", "groups": "Xbox360", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "down", "id": "8fde709f-d12f-5541-91a1-bd9404e07b47", "path": "<Gamepad>/leftStick/down", "interactions": "", "processors": "", "groups": "Xbox360", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "left", "id": "ede94373-0abe-50b4-9fc2-08fbe0ffa802", "path": "<Gamepad>/leftStick/left", "interactions": "", "processors": "", "groups": "Xbox360", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "right", "id": "7947fe9c-85e3-5687-ada9-a848946329b0", "path": "<Gamepad>/leftStick/right", "interactions": "", "processors": "", "groups": "Xbox360", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "Left JoyStick Xbox Controller", "id": "87f6b25a-fe5f-5715-9926-17c4fe4ffe76", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "Movement", "isComposite": true, "isPartOfComposite": false},
        {"name": "up", "id": "647a65ae-f822-589c-a83a-e0813c553c18", "path": "<XInputController>/leftStick/up", "interactions": "", "processors": "", "groups": "XboxController", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "down", "id": "be8dc45c-ddce-5176-99ef-7a0b64105189", "path": "<XInputController>/leftStick/down", "interactions": "", "processors": "", "groups": "XboxController", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "left", "id": "94498769-9ff9-5e6d-8e93-2d7e0caa5aa5", "path": "<XInputController>/leftStick/left", "interactions": "", "processors": "", "groups": "XboxController", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "right", "id": "e46dcf89-bef3-5b96-8746-71e6234c8874", "path": "<XInputController>/leftStick/right", "interactions": "", "processors": "", "groups": "XboxController", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "Joystick", "id": "f6978f24-ec75-56f6-a496-ee4180935ba7", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "Movement", "isComposite": true, "isPartOfComposite": false},
        {"name": "up", "id": "5f675d86-c38c-59a4-ba53-f2eaf6018d97", "path": "<Joystick>/stick/up", "interactions": "", "processors": "", "groups": "Joystick", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "down", "id": "87f06483-0b18-56b3-879f-aeec66302682", "path": "<Joystick>/stick/down", "interactions": "", "processors": "", "groups": "Joystick", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "left", "id": "54356db7-55be-5aac-be3e-419c7909f935", "path": "<Joystick>/stick/left", "interactions": "", "processors": "", "groups": "Joystick", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "right", "id": "cf96658c-7259-5774-af1e-77d15739f680", "path": "<Joystick>/stick/right", "interactions": "", "processors": "", "groups": "Joystick", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "Playstation", "id": "7e46109c-f292-5301-ab3d-c7d32a9a9b20", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "Movement", "isComposite": true, "isPartOfComposite": false},
        {"name": "up", "id": "b9d86e00-8b96-52fd-a405-e34e4d2649e5", "path": "<DualShockGamepad>/leftStick/up", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "down", "id": "04abf28f-def3-5a43-baa7-114b511ac43f", "path": "<DualShockGamepad>/leftStick/down", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "left", "id": "0b9cd00f-8680-5e8b-908d-38c64f59e4b6", "path": "<DualShockGamepad>/leftStick/left", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "right", "id": "e7ab0769-ec85-526f-96be-d40695be874d", "path": "<DualShockGamepad>/leftStick/right", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "Dualsense", "id": "321f9217-29ae-5590-97b4-4d931604ddf3", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "Movement", "isComposite": true, "isPartOfComposite": false},
        {"name": "up", "id": "bec2460b-ec2c-53b2-9e26-cba091487643", "path": "<DualSenseGamepadHID>/leftStick/up", "interactions": "", "processors": "", "groups": "DualSense", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "down", "id": "ed3fc660-e4a2-5231-ad42-1706d6560276", "path": "<DualSenseGamepadHID>/leftStick/down", "interactions": "", "processors": "", "groups": "DualSense", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "left", "id": "b2fc8e7a-20ea-58ba-9ef3-ea0b2d6c7729", "path": "<DualSenseGamepadHID>/leftStick/left", "interactions": "", "processors": "", "groups": "DualSense", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "right", "id": "d6ca0ebd-612f-5657-ad85-d8ae1ccde43e", "path": "<DualSenseGamepadHID>/leftStick/right", "interactions": "", "processors": "", "groups": "DualSense", "action": "Movement", "isComposite": false, "isPartOfComposite": true},
        {"name": "", "id": "dbd5525c-7fe6-5f31-a9de-20076d2c9fec", "path": "<Mouse>/leftButton", "interactions": "", "processors": "", "groups": "Keyboard & Mouse", "action": "Shot", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "39899196-2659-50bf-b76b-cdd681eeb891", "path": "<Gamepad>/rightTrigger", "interactions": "", "processors": "", "groups": "Xbox360", "action": "Shot", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "800ed04f-0b33-5df3-aead-86b7e03c613b", "path": "<XInputController>/rightTrigger", "interactions": "", "processors": "", "groups": "XboxController", "action": "Shot", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "69ffc532-7bdd-5321-983a-f567f09ca482", "path": "<Joystick>/trigger", "interactions": "", "processors": "", "groups": "Joystick", "action": "Shot", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "6c6e3bb8-4338-5e4a-a7c2-e2e2dbb91695", "path": "<DualShockGamepad>/rightTrigger", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "Shot", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "4ceb325c-8c31-54a0-a050-a9c9c4fe91e3", "path": "<DualSenseGamepadHID>/rightTrigger", "interactions": "", "processors": "", "groups": "DualSense", "action": "Shot", "isComposite": false, "isPartOfComposite": false},
        {"name": "Gamepad", "id": "44ed099b-5bc8-5a2a-929d-a76e61f3a1f8", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "Mouse", "isComposite": true, "isPartOfComposite": false},
        {"name": "up", "id": "135568d7-a754-59d5-b7eb-4889c4c99fbc", "path": "<Gamepad>/rightStick/up", "interactions": "", "processors": "", "groups": "Xbox360", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "down", "id": "3a7b3d21-477c-58a8-b269-39ee7ba9bfac", "path": "<Gamepad>/rightStick/down", "interactions": "", "processors": "", "groups": "Xbox360", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "left", "id": "0fceca18-7b80-5eba-a477-417359ab4498", "path": "<Gamepad>/rightStick/left", "interactions": "", "processors": "", "groups": "Xbox360", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "right", "id": "e38010ec-0ad0-5f81-8e94-43ffdf35b0c7", "path": "<Gamepad>/rightStick/right", "interactions": "", "processors": "", "groups": "Xbox360", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "Xbox Controller", "id": "0cc936a3-21a2-5825-aae1-a37ebe09ee7d", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "Mouse", "isComposite": true, "isPartOfComposite": false},
        {"name": "up", "id": "dfc22291-9c9d-5365-9cd3-d014732a1866", "path": "<XInputController>/rightStick/up", "interactions": "", "processors": "", "groups": "XboxController", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "down", "id": "b1d0c576-6d6b-5020-99f2-527838f4af85", "path": "<XInputController>/rightStick/down", "interactions": "", "processors": "", "groups": "XboxController", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "left", "id": "ad5394b5-8cd0-5501-9385-faea5a987036", "path": "<XInputController>/rightStick/left", "interactions": "", "processors": "", "groups": "XboxController", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "right", "id": "1db14a6b-531b-5aa4-8a9b-2fb1634610c2", "path": "<XInputController>/rightStick/right", "interactions": "", "processors": "", "groups": "XboxController", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "Joystick", "id": "c598c6e1-225c-5d70-ad12-346aa923abd6", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "Mouse", "isComposite": true, "isPartOfComposite": false},
        {"name": "up", "id": "32d0e539-1060-5ae3-a352-074ef8696034", "path": "<Joystick>/stick/y", "interactions": "", "processors": "", "groups": "Joystick", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "down", "id": "5cea5754-d493-59ac-8fc3-84f8d119950c", "path": "<Joystick>/stick/y", "interactions": "", "processors": "", "groups": "Joystick", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "left", "id": "b7fee5c8-26c2-5bed-9a25-f303c928ec30", "path": "<Joystick>/stick/x", "interactions": "", "processors": "", "groups": "Joystick", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "right", "id": "1e850e52-9e1a-5000-bfb1-2fe97c32e915", "path": "<Joystick>/stick/x", "interactions": "", "processors": "", "groups": "Joystick", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "Playstation", "id": "31e64e0b-5e0a-53a6-a1de-0386e12f4cc7", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "Mouse", "isComposite": true, "isPartOfComposite": false},
        {"name": "up", "id": "93462df3-38aa-53ff-a7cf-7372e3348c78", "path": "<DualShockGamepad>/rightStick/up", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "down", "id": "3e5e8993-f025-5d6f-a6e4-7c707da3b3e0", "path": "<DualShockGamepad>/rightStick/down", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "left", "id": "055a6810-5290-5dea-be14-2a7dfb73fc26", "path": "<DualShockGamepad>/leftStick/left", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "right", "id": "8e5ed3c8-4f86-5435-b834-ae6598643712", "path": "<DualShockGamepad>/rightStick/right", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "Dualsense", "id": "c4aa60f0-b91c-5aff-acb2-58b1ed7a5cd0", "path": "2DVector", "interactions": "", "processors": "", "groups": "", "action": "Mouse", "isComposite": true, "isPartOfComposite": false},
        {"name": "up", "id": "0ebcd224-7b17-5233-b663-8bd717007108", "path": "<DualSenseGamepadHID>/leftStick/up", "interactions": "", "processors": "", "groups": "DualSense", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "down", "id": "c5f4e983-984d-5e77-9cf7-2713006b567f", "path": "<DualSenseGamepadHID>/leftStick/down", "interactions": "", "processors": "", "groups": "DualSense", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "left", "id": "231f9bd5-f016-5527-bcf4-df895d3a08b3", "path": "<DualSenseGamepadHID>/leftStick/left", "interactions": "", "processors": "", "groups": "DualSense", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "right", "id": "02375b17-f7f4-5e4a-b07b-6da2efd0ec72", "path": "<DualSenseGamepadHID>/rightStick/right", "interactions": "", "processors": "", "groups": "DualSense", "action": "Mouse", "isComposite": false, "isPartOfComposite": true},
        {"name": "", "id": "76c0e9b4-90d5-510f-8d13-bb613fbb0831", "path": "<Mouse>/rightButton", "interactions": "", "processors": "", "groups": "Keyboard & Mouse", "action": "Dive", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "5ba040b9-238c-5c0b-b7f1-f79df8822f49", "path": "<Gamepad>/leftTrigger", "interactions": "", "processors": "", "groups": "Xbox360", "action": "Dive", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "4b4e14bb-5633-544b-b914-1c16023689d8", "path": "<XInputController>/leftTrigger", "interactions": "", "processors": "", "groups": "XboxController", "action": "Dive", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "fe90fb16-7c89-58c3-a5b0-988f56565818", "path": "<DualShockGamepad>/leftTrigger", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "Dive", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "86e2a728-d3d7-5107-8950-39460ba137b8", "path": "<DualSenseGamepadHID>/leftTrigger", "interactions": "", "processors": "", "groups": "DualSense", "action": "Dive", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "9ebc2a76-2c64-5d07-a45d-64c346104c69", "path": "<Keyboard>/e", "interactions": "", "processors": "", "groups": "Keyboard & Mouse", "action": "İnteract", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "4117e637-d605-505c-8430-22b2a6eaafcf", "path": "<Gamepad>/buttonWest", "interactions": "", "processors": "", "groups": "Xbox360", "action": "İnteract", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "b622f6a1-1e75-56a3-b084-30deff086376", "path": "<XInputController>/buttonWest", "interactions": "", "processors": "", "groups": "XboxController", "action": "İnteract", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "99fae6cc-1ecc-5798-b3c2-2ef1a962cde5", "path": "<DualShockGamepad>/buttonWest", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "İnteract", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "f01373a8-255a-5265-b335-9e8fc59ba330", "path": "<DualSenseGamepadHID>/buttonWest", "interactions": "", "processors": "", "groups": "DualSense", "action": "İnteract", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "871f7cde-c196-5789-a657-3ed39869354e", "path": "<Gamepad>/buttonSouth", "interactions": "", "processors": "", "groups": "Xbox360", "action": "Enter", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "3b5af501-2fe1-5bae-8b87-877145b24085", "path": "<XInputController>/buttonSouth", "interactions": "", "processors": "", "groups": "XboxController", "action": "Enter", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "3240c74b-9603-5460-a401-819fb30db2cc", "path": "<DualShockGamepad>/buttonSouth", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "Enter", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "b5633755-0f27-5d6d-9fbc-d2a89a6de3bd", "path": "<DualSenseGamepadHID>/buttonSouth", "interactions": "", "processors": "", "groups": "DualSense", "action": "Enter", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "8e12e345-9f46-54aa-aa8f-a92623a1e23e", "path": "<Keyboard>/z", "interactions": "", "processors": "", "groups": "", "action": "Enter", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "4beb0375-d0e9-5acb-a788-f00e3139c810", "path": "<Keyboard>/escape", "interactions": "", "processors": "", "groups": "Keyboard & Mouse", "action": "Pause", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "84742cb3-8788-5e41-9e9e-a75b129f7cf7", "path": "<Gamepad>/leftShoulder", "interactions": "", "processors": "", "groups": "Xbox360", "action": "Pause", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "2b4804ff-3c9f-57aa-88bb-723bde92bc86", "path": "<XInputController>/leftShoulder", "interactions": "", "processors": "", "groups": "XboxController", "action": "Pause", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "542d8abc-4c9d-543f-847a-e87d9cb1d699", "path": "<DualShockGamepad>/touchpadButton", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "Pause", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "993a1680-5bb2-542c-88d6-58d44f22b645", "path": "<DualSenseGamepadHID>/touchpadButton", "interactions": "", "processors": "", "groups": "DualSense", "action": "Pause", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "71a456e1-451a-51c3-ab89-a05065ee7f54", "path": "<Keyboard>/tab", "interactions": "", "processors": "", "groups": "Keyboard & Mouse", "action": "WeaponPanel", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "66dc7892-c0f4-52e3-a56a-96dee40dcfa2", "path": "<Gamepad>/rightShoulder", "interactions": "", "processors": "", "groups": "Xbox360", "action": "WeaponPanel", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "c0da77c6-6d7d-5efc-ac62-1fb0c46cf9fe", "path": "<XInputController>/rightShoulder", "interactions": "", "processors": "", "groups": "XboxController", "action": "WeaponPanel", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "331fdb9b-b733-54a2-a12f-fa389d1cd0cb", "path": "<DualShockGamepad>/rightShoulder", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "WeaponPanel", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "884bc8fe-ff25-5436-8281-2b5bff14f5dd", "path": "<DualSenseGamepadHID>/rightShoulder", "interactions": "", "processors": "", "groups": "DualSense", "action": "WeaponPanel", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "cbb8a9b5-1628-5d2a-b6f8-4df0ea88bd99", "path": "<Mouse>/scroll/y", "interactions": "", "processors": "", "groups": "Keyboard & Mouse", "action": "WeaponSwitch", "isComposite": false, "isPartOfComposite": false},
        {"name": "Gamepad", "id": "a5803ebf-4676-5a06-973c-8ae4d41c3cf5", "path": "1DAxis", "interactions": "Press(behavior=1)", "processors": "", "groups": "", "action": "WeaponSwitch", "isComposite": true, "isPartOfComposite": false},
        {"name": "negative", "id": "774ce095-31c3-5e4c-bbdb-9068a101dd0d", "path": "<Gamepad>/dpad/left", "interactions": "", "processors": "", "groups": "Xbox360", "action": "WeaponSwitch", "isComposite": false, "isPartOfComposite": true},
        {"name": "positive", "id": "60cd2135-466c-53fe-b32e-ec03a29395cf", "path": "<Gamepad>/dpad/right", "interactions": "", "processors": "", "groups": "Xbox360", "action": "WeaponSwitch", "isComposite": false, "isPartOfComposite": true},
        {"name": "Xbox", "id": "87b6018e-4467-530c-a745-f983c5c0432c", "path": "1DAxis", "interactions": "", "processors": "", "groups": "", "action": "WeaponSwitch", "isComposite": true, "isPartOfComposite": false},
        {"name": "negative", "id": "4821e1cb-09be-5b01-8421-73ca306eafd7", "path": "<XInputController>/dpad/left", "interactions": "", "processors": "", "groups": "XboxController", "action": "WeaponSwitch", "isComposite": false, "isPartOfComposite": true},
        {"name": "positive", "id": "32f99b29-e27c-58df-94e1-6b0926bf6404", "path": "<XInputController>/dpad/right", "interactions": "", "processors": "", "groups": "XboxController", "action": "WeaponSwitch", "isComposite": false, "isPartOfComposite": true},
        {"name": "Playstation", "id": "dbdb567a-941d-5ffa-ae47-269164b512eb", "path": "1DAxis", "interactions": "", "processors": "", "groups": "", "action": "WeaponSwitch", "isComposite": true, "isPartOfComposite": false},
        {"name": "negative", "id": "21ad4326-e6c6-57c0-b33a-afaae0e60564", "path": "<DualShockGamepad>/dpad/left", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "WeaponSwitch", "isComposite": false, "isPartOfComposite": true},
        {"name": "positive", "id": "87caa6e9-a977-5052-9484-a086d5f958d5", "path": "<DualShockGamepad>/dpad/right", "interactions": "", "processors": "", "groups": "PlayStation DualShock", "action": "WeaponSwitch", "isComposite": false, "isPartOfComposite": true},
        {"name": "DualSense", "id": "dbd38c91-5d88-5d2b-812f-eba98e925224", "path": "OneModifier", "interactions": "", "processors": "", "groups": "", "action": "WeaponSwitch", "isComposite": true, "isPartOfComposite": false},
        {"name": "modifier", "id": "7d22ec3c-971a-56ed-a9af-7b66a69a5f32", "path": "<DualSenseGamepadHID>/dpad/left", "interactions": "", "processors": "", "groups": "DualSense", "action": "WeaponSwitch", "isComposite": false, "isPartOfComposite": true},
        {"name": "binding", "id": "b7190bdc-b7e8-5db4-a27f-7ca50ee80010", "path": "<DualSenseGamepadHID>/dpad/right", "interactions": "", "processors": "", "groups": "DualSense", "action": "WeaponSwitch", "isComposite": false, "isPartOfComposite": true},
        {"name": "", "id": "9eadb3e9-ea0c-541e-a4b3-e73ef57b9db0", "path": "<Keyboard>/space", "interactions": "", "processors": "", "groups": "Keyboard & Mouse", "action": "ItemUse", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "4bfbb8bc-5051-5f38-b4ba-96057972feb6", "path": "<Gamepad>/buttonEast", "interactions": "", "processors": "", "groups": "", "action": "ItemUse", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "d9389f2d-7ac4-5e9c-ace1-d4e1526f6906", "path": "<XInputController>/buttonEast", "interactions": "", "processors": "", "groups": "", "action": "ItemUse", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "663f8818-fd10-5941-9787-be705b093304", "path": "<DualShockGamepad>/buttonEast", "interactions": "", "processors": "", "groups": "", "action": "ItemUse", "isComposite": false, "isPartOfComposite": false},
        {"name": "", "id": "039051e2-c8c5-504f-8b20-86240f9941cd", "path": "<DualSenseGamepadHID>/buttonEast", "interactions": "", "processors": "", "groups": "", "action": "ItemUse", "isComposite": false, "isPartOfComposite": false}
      ]
    }
  ],
  "controlSchemes": [
    {"name": "Keyboard & Mouse", "bindingGroup": "Keyboard & Mouse", "devices": [{"devicePath": "<Keyboard>", "isOptional": false, "isOR": false}, {"devicePath": "<VirtualMouse>", "isOptional": false, "isOR": false}]},
    {"name": "Xbox360", "bindingGroup": "Xbox360", "devices": [{"devicePath": "<XInputController>", "isOptional": false, "isOR": false}]},
    {"name": "XboxController", "bindingGroup": "XboxController", "devices": [{"devicePath": "<XInputController>", "isOptional": false, "isOR": false}]},
    {"name": "Joystick", "bindingGroup": "Joystick", "devices": [{"devicePath": "<Joystick>", "isOptional": false, "isOR": false}, {"devicePath": "<HID>", "isOptional": false, "isOR": false}]},
    {"name": "PlayStation DualShock", "bindingGroup": "PlayStation DualShock", "devices": [{"devicePath": "<DualShockGamepad>", "isOptional": false, "isOR": false}]},
    {"name": "DualSense", "bindingGroup": "DualSense", "devices": [{"devicePath": "<Gamepad>", "isOptional": false, "isOR": false}, {"devicePath": "<Joystick>", "isOptional": false, "isOR": false}, {"devicePath": "<HID>", "isOptional": false, "isOR": false}]}
  ]
}
""";

    /// <summary>
    /// Names no known brand, so the pad gets the plain Gamepad layout, even when its identifier is
    /// not a GUID. In the player map it therefore matches just the bindings written against
    /// Gamepad: the west button drives İnteract, the south button Enter and the left stick
    /// Movement. That is one binding or composite per action, which keeps expected callback counts
    /// simple, whereas a branded pad also matches the entries for its own layout.
    /// </summary>
    public const string GenericPad = "Generic USB Gamepad";
    /// <summary>
    /// Leads to the DualSenseGamepadHID layout without help from the name, as the layout test shows
    /// by pairing it with Wireless Controller. It has to remain a constant, because attribute
    /// arguments such as those of InlineData accept nothing computed at run time. A pad of this
    /// layout also answers DualShockGamepad and Gamepad paths, so the west button reaches İnteract
    /// through three bindings of the player map.
    /// </summary>
    public const string DualSenseId = "00000003-054c-0000-e60c-000000000000";
    /// <summary>
    /// Plays the same part for the XInputController layout, where the accompanying name is the bare
    /// word Controller. Such a pad answers XInputController and Gamepad paths but no DualShock
    /// ones, so the west button reaches İnteract through two bindings.
    /// </summary>
    public const string XboxId = "00000003-045e-0000-8e02-000000000000";
}

/// <summary>An input service over a virtual source with an asset loaded and enabled.</summary>
internal sealed class InputRig
{
    /// <summary>
    /// A constant can serve as a default argument, so a call without arguments gets the player's
    /// map, while a test with special needs passes its own JSON, as the stick and layout tests do.
    /// The text is parsed before the other constructor's body runs, so an exception from FromJson
    /// comes before a source or service exists.
    /// </summary>
    public InputRig(string json = InputFixtures.PlayerMap)
        : this(InputActionAsset.FromJson(json))
    {
    }

    /// <summary>
    /// Takes an asset that has already been built and keeps the reference, so changes made through
    /// the caller's variable and through Asset reach the same object. The order of the steps
    /// matters: the service needs the source, Attach needs the service, and the closing Update
    /// should find the asset attached and enabled.
    /// </summary>
    public InputRig(InputActionAsset asset)
    {
        // Takes the place of the platform's devices. It starts without a pad, and tests plug pads
        // in by slot, counting from 0. The keyboard and mouse need no plugging, since the first
        // Update reports them.
        Source = new VirtualInputSource();
        // The service reads this same source during Update; a change to the source does not push
        // anything into the actions by itself. A test can therefore make several changes that
        // count as one frame, such as plugging a pad, moving both its sticks and then updating
        // once.
        Service = new InputService(Source);
        Asset = asset;
        // Ties the asset to the service, so that Service.Update drives its actions and its
        // bindings are matched against the service's devices. A test that has a bare service and
        // JSON text goes through LoadActions instead.
        Service.Attach(asset);
        // A disabled action fires nothing and reads zero, so without this call simulated presses
        // would go unnoticed. It runs before a test can press something, which matters because a
        // control already held when its map is enabled does not count as pressed until it has been
        // let go and pressed again.
        Asset.Enable();
        // Lets the service discover the keyboard and mouse now, so the test's own first Update
        // deals with the test's input. The price is that their Added notifications are over before
        // the caller can subscribe to Service.DeviceChanged, so a test of those must build the
        // service itself.
        Service.Update();
    }

    /// <summary>
    /// Button and stick state lasts until the test changes it: a key passed to Press stays down
    /// over later Updates until Release. Scroll differs, as it applies to one Update and then reads
    /// 0. A test that wants two scroll steps must call Scroll before each of the two Updates.
    /// </summary>
    public VirtualInputSource Source { get; }

    /// <summary>
    /// The device side of the rig. GetGamepadDevice takes the slot number used with PlugGamepad and
    /// gives the device once an Update has found it. Tests compare that object with an action's
    /// ActiveControl, or put it in Asset.Devices.
    /// </summary>
    public InputService Service { get; }

    /// <summary>
    /// Tests change masks, device limits and the enabled state through this object. With the player
    /// map, Maps[0] is the single map, so a mask set there covers the ten actions just as one set
    /// on the asset does.
    /// </summary>
    public InputActionAsset Asset { get; }

    /// <summary>
    /// Searches the asset on every access and turns a null from FindAction into an
    /// ArgumentException whose message is the missing name, so a misspelt action fails at the
    /// lookup and not later as a null reference. The allocation test uses this indexer inside its
    /// measured loop, so the path on which the action is found must not start to allocate.
    /// </summary>
    public InputAction this[string name] => Asset.FindAction(name) ?? throw new ArgumentException(name);

    /// <summary>
    /// One call is one frame for the actions, and questions such as WasPerformedThisFrame refer to
    /// the latest call. Changes made to Source since then are not yet visible, so an assert placed
    /// between a press and this call still sees the old state.
    /// </summary>
    public void Update() => Service.Update();

    /// <summary>Records every callback of an action as "phase value".</summary>
    public List<string> Record(string action)
    {
        // The handlers capture this list and go on adding to it after it has been returned, so the
        // caller records once and reads the same list after later Updates, or clears it between
        // steps. What happened before Record is missing from it, which lets a test do its set-up
        // first and log just the step it is about.
        var log = new List<string>();
        // Resolved once, so an unknown name throws before a handler is attached and the three
        // subscriptions are sure to go to the same action.
        var a = this[action];
        // The three handlers write to one list, so the log keeps the order in which the phases
        // were raised: a key press gives "started 1" and then "performed 1". The handlers are not
        // removed again, and recording an action twice fills two independent lists with the same
        // entries.
        a.Started += c => log.Add("started " + Describe(c));
        // A PassThrough action's return to zero is logged under this word too. The absence of a
        // canceled entry in such a log therefore does not mean that the control is still held; the
        // value of the last entry tells.
        a.Performed += c => log.Add("performed " + Describe(c));
        // The value is read and turned into text during the callback, so an entry keeps what the
        // action held at that moment even if it changes later. A cancel reads the resting value,
        // which is why a button's entry ends in 0.
        a.Canceled += c => log.Add("canceled " + Describe(c));
        return log;
    }

    /// <summary>
    /// Picks the reader from the action's value type, because reading a Vector2 action as a float
    /// throws InvalidOperationException, and so does the reverse. Whatever is not Vector2 goes
    /// through ReadFloat: the buttons, the Axis action Shot, and WeaponSwitch, which tests expect
    /// as a plain number. Movement yields text such as "(0, 0)" and İnteract yields "1". An action
    /// with a value type that is neither would need its own case here.
    /// </summary>
    private static string Describe(InputActionContext c) =>
        c.Action.ValueType == InputControlType.Vector2 ? Format(c.ReadVector2()) : Format(c.ReadFloat());

    /// <summary>
    /// The pattern gives at most three decimals and no trailing zeros: 1 becomes "1", 0.5 becomes
    /// "0.5", 0.70710677 becomes "0.707" and -2 becomes "-2". Rounding hides small floating-point
    /// differences from string comparisons, but it also makes values that differ past the third
    /// decimal look equal. The invariant culture keeps the decimal point a dot, so the expected
    /// strings hold on a machine whose locale writes a comma.
    /// </summary>
    public static string Format(float value) => value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Formats the components one at a time with the float overload, so the same rounding and
    /// culture apply: (0.70710677, 0.70710677) becomes "(0.707, 0.707)". The dot matters doubly
    /// here, as a decimal comma would blur with the comma between X and Y. Expected strings in the
    /// tests must contain the parentheses and the space after the comma exactly as written.
    /// </summary>
    public static string Format(Vector2 value) => $"({Format(value.X)}, {Format(value.Y)})";
}
