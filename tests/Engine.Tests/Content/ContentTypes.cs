/*
 * Defines the data types and components that the content tests fill from JSON. Kinds gathers many
 * member types in one asset, Gun and Quest refer to other assets, and Arm holds links into an
 * object tree. Field initialisers matter, because tests compare them with members the files leave
 * out, and the mixed spellings matter because names are matched as written.
 */
using System.Numerics;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Content;

namespace Deepwake.Engine.Tests.Content;

/// <summary>
/// Values run from 0 to 3, so LASER is 2 and 9 is no member. Case counts: laser in a file is
/// refused.
/// </summary>
public enum FireKind
{
    NORMAL,
    FIRE,
    LASER,
    iCE,
}

[Flags]
public enum Traits
{
    None = 0,
    Fast = 1,
    Armoured = 2,
}

public struct Range
{
    public float Min;
    public float Max;
}

/// <summary>
/// Has no parameterless constructor, so values have to go in through the constructor.
/// </summary>
public sealed record Spawn(string ad, int[] IDs, int Amount = 1);

public sealed class Drop
{
    public string item = "";
    public float chance = 0.5f;
}

/// <summary>A data asset with one member of every kind content can author.</summary>
[DataAsset]
public sealed class Kinds
{
    /// <summary>
    /// Private, yet open to content files through the attribute; Hidden lets tests see the result.
    /// </summary>
    [Authored]
    private int hidden = 3;

    public bool Flag;
    public int Count = 7;
    public long Big;
    public byte Small;
    public float Speed = 20f;
    public double Precise;
    public string Title = "untitled";
    /// <summary>
    /// Starts non-null so that a null read from the file can be told from a skipped member.
    /// </summary>
    public string? Nothing = "something";
    public FireKind Kind;
    public FireKind ByNumber;
    public Traits Traits;
    public Vector2 Hand;
    public Vector3 Offset;
    public Vector3 Flat;
    public Color Tint = Color.White;
    public Color Glow;
    public Quaternion Turn;
    public Quaternion Tilt;
    public int? Optional;
    public Shot? Shot;
    public List<Shot> Shots = new();
    public int[] IDs = [];
    public List<Vector2> Points = new();
    public Range Range;
    public Spawn? Spawn;
    public List<Drop> Drops = new();
    public Drop Inline = new();
    public Dictionary<string, int> Prices = new();
    public SceneObject? Template;
    public Sprite? Picture;
    public AnimationCurve? Curve;

    public int Hidden => hidden;

    public float Property { get; set; } = 1f;

    /// <summary>
    /// With its private setter it is not open to content: naming it in a file is an unknown member.
    /// </summary>
    public int ReadOnly { get; private set; } = 5;
}

[DataAsset]
public sealed class Gun
{
    public string weaponName = "";
    public Shot? bullet;
    public float reloadTime = 0.072f;
    public int muzzleID = 34;
    public Vector2 BulletSize = new(1.2f, 1.4f);
}

[DataAsset]
public sealed class Shot
{
    public FireKind fireType;
    public float Damage = 1f;
    public float ReleaseTime = 1f;
}

[DataAsset]
public sealed class Quest
{
    public string m_MissionCod = "";
    public int m_StartLevelİndex;
    public Quest? m_NextMission;
}

[DataAsset]
public sealed class Görev
{
    [Authored]
    private float Possibilyt = 0.5f;

    public int ıd;
    public string İsim = "";

    public float Chance => Possibilyt;
}

public sealed class Health : Component
{
    public int health = 10;
    public float armour = 0.5f;
}

/// <summary>A nested value that copies itself with the template, so it may hold parts of the tree.</summary>
public sealed class Grip : ICloneRemap
{
    public Transform? Point;

    /// <summary>
    /// Remap swaps Point for its counterpart in the copied tree; a null Point stays null.
    /// </summary>
    public object CloneRemapped(CloneMap map) => new Grip { Point = Point is null ? null : map.Remap(Point) };
}

/// <summary>
/// Has the same field as Grip but no CloneRemapped, so it cannot redirect Point itself.
/// </summary>
public sealed class Hold
{
    public Transform? Point;
}

public sealed class Arm : Component
{
    public Transform? Hand;
    public SpriteRenderer? HandRenderer;
    public Arm? Self;
    public SceneObject? Root;
    public List<SceneObject> Parts = new();
    public SceneObject? BulletTemplate;
    public Health? TemplateHealth;
    public Shot? Shot;
    public float Reach = 1.5f;
    public Grip? Grip;
    public Hold? Hold;
    public Transform[][] Grid = [];

    public int Awakes { get; private set; }

    /// <summary>
    /// Counts calls, so a test can tell whether and how often an Arm was awakened.
    /// </summary>
    protected override void Awake() => Awakes++;
}

public sealed class Pickİtem : Component
{
    public int ıd;
}

public static class Outer
{
    public sealed class Inner : Component
    {
    }
}
