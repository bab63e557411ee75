namespace Deepwake.Engine.Input;

/// <summary>Display names of key codes ("W", "Mouse0", "JoystickButton0"), cached so lookups never allocate.</summary>
public static class KeyNames
{
    private const int TableSize = (int)KeyCode.Joystick8Button19 + 1;

    // Filled once: every defined code gets its enum name, every other number in range its decimal text.
    private static readonly string[] Names = BuildNames();
    private static readonly Dictionary<string, KeyCode> Codes = BuildCodes();

    /// <summary>The name of a key code; numbers outside the table are written as decimal text.</summary>
    public static string Of(KeyCode code)
    {
        var index = (int)code;
        return (uint)index < TableSize ? Names[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Finds the key code with this name (case-insensitive); false for unknown names.</summary>
    public static bool TryParse(string name, out KeyCode code) => Codes.TryGetValue(name, out code);

    private static string[] BuildNames()
    {
        var names = new string[TableSize];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            names[(int)code] = code.ToString();
        }
        return names;
    }

    private static Dictionary<string, KeyCode> BuildCodes()
    {
        var codes = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            codes[code.ToString()] = code;
        }
        return codes;
    }
}
