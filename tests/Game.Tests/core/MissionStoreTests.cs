/*
 * Checks how missions are written to and read from their binary files, one file per start level
 * index. A file is a header, one string record holding JSON, and an end byte; the constants and
 * hex helpers build such files by hand, both good and broken. Most tests save a mission or write
 * raw bytes, change the mission in memory, and add a DataSve loader, which loads as it is enabled.
 * State takes the values to compare before and after. The last test skips the loader and feeds
 * randomly damaged files straight to Load.
 */
using System.Text;
using CsCheck;
using Deepwake.Engine;
using Deepwake.Engine.Services;

namespace Deepwake.Game.Tests.Core;

public sealed class MissionStoreTests : IDisposable
{
    private const string Header = "0001000000FFFFFFFF0100000000000000"; // record 0: root 1, header -1, version 1.0
    private const string End = "0B";

    private readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each entry must be refused whole, for one of three reasons: a broken binary layout, text
    /// that is not a mission object, or values that break a rule. The test writes them as the file
    /// of index 5, which is why an index of 7 inside is wrong. The length FFFFFFFF0F carries seven
    /// bits per byte, lowest first, and comes out as -1. An unknown field alone is refused, though
    /// beside a known one it is merely ignored.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedFiles => new()
    {
        { "empty", [] },
        { "truncated", Truncate(MissionFile.Encode("{\"m_Prize\":1}"), 4) },
        { "no header", Bytes("0601000000" + LengthAndText("{}") + End) },
        { "an array instead of a string", Bytes(Header + "0F01000000010000000805000000" + End) },
        { "two records", Bytes(Header + "0601000000" + LengthAndText("{}") + "0602000000" + LengthAndText("{}") + End) },
        { "bytes after the end", [.. MissionFile.Encode("{\"m_Prize\":1}"), 0x00] },
        { "not JSON", MissionFile.Encode("hello") },
        { "JSON array", MissionFile.Encode("[1,2,3]") },
        { "JSON null", MissionFile.Encode("null") },
        { "JSON string", MissionFile.Encode("\"m_Prize\"") },
        { "wrong member type", MissionFile.Encode("{\"m_Prize\":1,\"m_Lock\":\"yes\"}") },
        { "wrong reference shape", MissionFile.Encode("{\"m_Prize\":1,\"m_NextMission\":5}") },
        { "a string length that decodes negative", Bytes(Header + "0601000000" + "FFFFFFFF0F" + End) },
        { "none of a mission's fields", MissionFile.Encode("{\"Unknown\":1}") },
        { "the index of another file", MissionFile.Encode("{\"m_StartLevelİndex\":7,\"m_Prize\":1}") },
        { "a negative index", MissionFile.Encode("{\"m_StartLevelİndex\":-5}") },
        { "a negative length", MissionFile.Encode("{\"m_MissionLevelLenght\":-3}") },
        { "a negative prize", MissionFile.Encode("{\"m_Prize\":-1}") },
    };

    [Fact]
    public void The_file_is_one_string_in_the_binary_layout()
    {
        // Only the id of the next mission goes into the file, not its fields.
        var next = new Mission { Id = "reef-2" };
        var mission = new Mission
        {
            m_MissionCod = "Mercan Koyu",
            m_Lock = true,
            m_PlayBefore = false,
            m_MissionLevelLenght = 3,
            m_StartLevelİndex = 2,
            m_Prize = 150,
            m_NextMission = next,
        };

        Assert.True(mission.Save(_world.Paths));

        // 159 bytes of UTF-8 ("İ" takes two), so the length takes two 7-bit bytes: 9F 01.
        const string json = "{\"m_MissionCod\":\"Mercan Koyu\",\"m_Lock\":true,\"m_PlayBefore\":false,\"m_MissionLevelLenght\":3,"
            + "\"m_StartLevelİndex\":2,\"m_Prize\":150,\"m_NextMission\":{\"id\":\"reef-2\"}}";
        // 159 is 128 + 31, so the first byte is 31 with the continuation bit set, 9F, and the
        // second is the remaining 1.
        var expected = Header + "0601000000" + "9F01" + Convert.ToHexString(Encoding.UTF8.GetBytes(json)) + End;
        Assert.Equal(expected, Convert.ToHexString(File.ReadAllBytes(MissionPath(2))));
    }

    [Fact]
    public void Saving_a_mission_of_scene_zero_writes_mission_data_0()
    {
        new Mission { m_StartLevelİndex = 0 }.Save(_world.Paths);

        // The whole folder is compared, so a temporary file left behind by the save would fail
        // here too. Index 0 is a level like the others, not a sign that none is set.
        Assert.Equal(["MissionData_0.pso"], FileNames());
    }

    [Fact]
    public void The_loader_restores_every_saved_field_on_each_enable_and_keeps_the_next_mission()
    {
        using var log = Log.Capture();
        // This mission is in the loader's list as well but has no file for index 9, so it must be
        // passed over without a warning.
        var next = new Mission { Id = "reef-2", m_StartLevelİndex = 9 };
        var mission = new Mission
        {
            Id = "reef-1",
            m_MissionCod = "Mercan Koyu",
            m_Lock = true,
            m_PlayBefore = true,
            m_MissionLevelLenght = 4,
            m_StartLevelİndex = 3,
            m_Prize = 250,
            m_NextMission = next,
        };
        mission.Save(_world.Paths);
        // The tuple holds the values themselves, so scrambling the mission afterwards does not
        // change what is expected.
        var savedState = State(mission);
        Scramble(mission);

        var loader = AddLoader(mission, next);

        Assert.Equal(savedState, State(mission));
        // The file knows only the id, so the mission must still point to the very same object
        // after the load.
        Assert.Same(next, mission.m_NextMission);
        Assert.Equal(1, log.CountExact(LogLevel.Info, "load mission"));

        Scramble(mission);
        // Switching the object off and on enables the loader a second time, which must read the
        // file again and undo the second scramble.
        loader.SceneObject.SetActive(false);
        loader.SceneObject.SetActive(true);
        Assert.Equal(savedState, State(mission));
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Fields_missing_from_the_file_keep_their_values()
    {
        var mission = new Mission { m_MissionCod = "Kept", m_StartLevelİndex = 4, m_Prize = 10, m_Lock = true };
        // The file leaves out the index too, which is allowed; only an index that disagrees with
        // the file's is refused.
        File.WriteAllBytes(MissionPath(4), MissionFile.Encode("{\"m_Prize\":75,\"Unknown\":1}"));

        AddLoader(mission);

        Assert.Equal(("Kept", true, 75), (mission.m_MissionCod, mission.m_Lock, mission.m_Prize));
    }

    [Fact]
    public void Missions_without_a_file_or_under_another_persister_name_are_left_alone()
    {
        using var log = Log.Capture();
        var saved = new Mission { m_MissionCod = "Saved", m_StartLevelİndex = 3, m_Prize = 50 };
        saved.Save(_world.Paths);
        // The file holds 50, so a value still at 1 shows that the loader did not read it under the
        // other name.
        saved.m_Prize = 1;
        var never = new Mission { m_MissionCod = "Never", m_StartLevelİndex = 8, m_Prize = 2 };

        AddLoader("Other", saved, never);

        Assert.Equal((1, 2), (saved.m_Prize, never.m_Prize));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_persister_name_that_is_not_a_plain_file_name_loads_nothing()
    {
        using var log = Log.Capture();
        var mission = new Mission { m_StartLevelİndex = 1, m_Prize = 5 };
        new Mission { m_StartLevelİndex = 1, m_Prize = 6 }.Save(_world.Paths);

        // The name contains a path, so it is refused with one warning and the prize stays 5, not
        // the 6 on disk.
        AddLoader("../MissionData", mission);

        Assert.Equal(5, mission.m_Prize);
        Assert.Equal(1, log.Count(LogLevel.Warning, "../MissionData"));
    }

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void A_malformed_file_leaves_its_mission_unchanged_and_the_others_still_load(string kind, byte[] content)
    {
        using var log = Log.Capture();
        var broken = new Mission { m_MissionCod = "Broken", m_StartLevelİndex = 5, m_Prize = 10, m_MissionLevelLenght = 2 };
        // The good mission comes after the broken one in the list, so it loads only if the failure
        // does not end the loop. Its prize is 99 on disk and 20 in memory.
        var good = new Mission { m_MissionCod = "Good", m_StartLevelİndex = 6, m_Prize = 99 };
        good.Save(_world.Paths);
        good.m_Prize = 20;
        File.WriteAllBytes(MissionPath(5), content);
        var before = State(broken);

        AddLoader(broken, good);

        // The kind is passed as the message, so a failure names the case.
        Assert.True(before == State(broken), kind);
        Assert.Equal(99, good.m_Prize);
        Assert.Equal(1, log.Count(LogLevel.Warning, MissionPath(5)));
        // The refused file is set aside with its bytes intact, and its old path is freed, so the
        // next load finds no file there.
        Assert.Equal(content, File.ReadAllBytes(MissionPath(5) + SafeFile.CorruptSuffix));
        Assert.False(File.Exists(MissionPath(5)));
    }

    [Fact]
    public void A_mission_with_a_negative_value_is_not_saved()
    {
        using var log = Log.Capture();

        // Loading refuses negative values, so saving refuses them first and does not write a file
        // that could not be read back.
        Assert.False(new Mission { m_MissionCod = "Eksi", m_StartLevelİndex = 3, m_Prize = -5 }.Save(_world.Paths));

        Assert.False(File.Exists(MissionPath(3)));
        Assert.Equal(1, log.Count(LogLevel.Error, "Eksi"));
    }

    [Fact]
    public void Loading_a_mutated_file_never_throws_allocates_little_and_applies_it_or_sets_it_aside()
    {
        byte[][] valid =
        [
            MissionFile.Encode("{\"m_Prize\":1}"),
            // Over 127 bytes, so its length takes two 7-bit bytes.
            MissionFile.Encode("{\"m_MissionCod\":\"Mercan Koyu — uzun bir görev adı, iki baytlık bir uzunluk için\",\"m_Lock\":true,"
                + "\"m_PlayBefore\":false,\"m_MissionLevelLenght\":3,\"m_StartLevelİndex\":5,\"m_Prize\":150,\"m_NextMission\":{\"id\":\"reef-2\"}}"),
        ];
        // A mutation: its kind, where it applies, and the bytes it brings.
        var mutation = Gen.Select(Gen.Int[0, 3], Gen.Int[0, 1 << 16], Gen.Byte.Array[1, 8]);
        // One to four mutations are applied in turn, each to the result of the one before, so
        // damage can pile up.
        var files = Gen.Select(Gen.Int[0, valid.Length - 1], mutation.Array[1, 4], (pick, mutations) =>
        {
            var file = valid[pick];
            foreach (var m in mutations)
            {
                file = Mutate(file, m);
            }

            return file;
        });
        var path = MissionPath(5);
        var corrupt = path + SafeFile.CorruptSuffix;

        // The samples share one path, so they must run on a single thread; the allocation count is
        // also taken per thread.
        files.Sample(
            file =>
            {
                File.WriteAllBytes(path, file);
                var mission = new Mission { m_StartLevelİndex = 5 };
                var before = GC.GetAllocatedBytesForCurrentThread();

                var applied = mission.Load(path);

                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // The limit is 4 MiB. A damaged length can claim far more than the file holds, and
                // the reader must not reserve memory on its word.
                Assert.True(allocated < 4 << 20, $"{allocated} bytes allocated");
                // Exactly one of the two must hold: the file was applied, or it was set aside.
                Assert.NotEqual(applied, File.Exists(corrupt));
                File.Delete(path);
                // A leftover set-aside file would make the next sample look refused. Deleting a
                // file that does not exist is no error.
                File.Delete(corrupt);
            },
            iter: 3000,
            threads: 1);
    }

    private static byte[] Mutate(byte[] file, (int Kind, int At, byte[] Bytes) m)
    {
        // The position runs from 0 to the length inclusive, so bytes can also be added at the very
        // end, and an empty file gives 0 without dividing by zero.
        var at = m.At % (file.Length + 1);
        switch (m.Kind)
        {
            // An empty file has no bit to flip; it falls through to the default case, which
            // returns it as it is.
            case 0 when file.Length > 0:
                byte[] flipped = [.. file];
                // The second remainder is needed because the position may equal the length; the
                // low three bits of the first byte pick which bit flips.
                flipped[at % file.Length] ^= (byte)(1 << (m.Bytes[0] & 7));
                return flipped;
            case 1:
                return file[..at];
            case 2:
                return [.. file[..at], .. m.Bytes, .. file[at..]];
            default:
                // New bytes where the string's 7-bit length starts, after the header and the record's id.
                const int lengthAt = 22;
                // Up to two old bytes give way to one to eight new ones. For a file of 23 bytes
                // the minimum is 23, so the tail is empty and the slice stays in range.
                return file.Length < lengthAt ? file : [.. file[..lengthAt], .. m.Bytes, .. file[Math.Min(file.Length, lengthAt + 2)..]];
        }
    }

    private static (string, bool, bool, int, int, int, Mission?) State(Mission m) =>
        (m.m_MissionCod, m.m_Lock, m.m_PlayBefore, m.m_MissionLevelLenght, m.m_StartLevelİndex, m.m_Prize, m.m_NextMission);

    /// <summary>
    /// Changes five fields to values they did not have. The index stays, since it picks the file to
    /// load, and so does the next mission.
    /// </summary>
    private static void Scramble(Mission m)
    {
        m.m_MissionCod = "changed";
        m.m_Lock = !m.m_Lock;
        m.m_PlayBefore = !m.m_PlayBefore;
        m.m_MissionLevelLenght += 10;
        m.m_Prize += 10;
    }

    private static byte[] Bytes(string hex) => Convert.FromHexString(hex);

    private static byte[] Truncate(byte[] bytes, int by) => bytes[..^by];

    // A length-prefixed UTF-8 string shorter than 128 bytes.
    private static string LengthAndText(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        // For "{}" this gives 027B7D: the length 2, then the two characters.
        return utf8.Length.ToString("X2") + Convert.ToHexString(utf8);
    }

    private DataSve AddLoader(params Mission[] missions) => AddLoader("MissionData", missions);

    private DataSve AddLoader(string persisterName, params Mission[] missions)
    {
        var data = new MissionsData();
        data.MissionDatas.AddRange(missions);
        var loader = new DataSve { persisterName = persisterName, data = data };
        // The loader gets its name and data before it is added, because adding it already loads
        // the missions; the tests check the result without a tick.
        _world.CreateObject("Missions").AddComponent(loader);
        return loader;
    }

    private string MissionPath(int index) => _world.Paths.DataFile($"/MissionData_{index}.pso");

    private string[] FileNames()
    {
        var names = Directory.GetFileSystemEntries(_world.Paths.DataFolder);
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = Path.GetFileName(names[i]);
        }

        return names;
    }
}
