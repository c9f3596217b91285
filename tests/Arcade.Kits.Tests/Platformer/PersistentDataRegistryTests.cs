/*
 * Checks how component data outlives a scene change and, through a save file, a restart of the
 * world. Small persister components register with the registry, which collects their records by
 * tag when a scene is left and hands them to matching persisters in the next one. Most scene tests
 * build two levels, change a value in the first, load the second and compare. The file tests set
 * the save path, replace the world and set the path again, so what comes back must have been read
 * from disk. Failures are checked through the world's log as well as through the data.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Kits.Platformer.Persistence;

namespace Arcade.Kits.Tests.Platformer;

public sealed class PersistentDataRegistryTests : IDisposable
{
    /// <summary>
    /// Only the path is chosen here. The folder stays absent until a save or a test creates it, and
    /// one test puts a plain file at this path.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "arcade-save-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because Restart swaps in a new world during a test.
    /// </summary>
    private World _world = new();

    public void Dispose()
    {
        // The world goes first, so that it is finished before its save folder is removed.
        _world.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string SavePath => Path.Combine(_folder, "save.json");

    /// <summary>A persister of a count, a set of keys and a position, registered while enabled.</summary>
    private sealed class Progress : Component, IDataPersister
    {
        /// <summary>
        /// Starts with a generated tag; tests that need a known tag set it through SetDataSettings.
        /// </summary>
        public DataSettings dataSettings = new();
        public int count;
        public HashSet<string> keys = new(StringComparer.Ordinal);
        public Vector2 spot;
        /// <summary>
        /// Counts LoadData calls, which tells "loaded a zero" apart from "never loaded".
        /// </summary>
        public int loads;

        /// <summary>
        /// Registration follows the enabled state, so a persister of a closed scene does not stay
        /// in the registry.
        /// </summary>
        protected override void OnEnabled() => PersistentDataRegistry.Instance.Register(this);

        protected override void OnDisabled() => PersistentDataRegistry.Instance.Unregister(this);

        public DataSettings GetDataSettings() => dataSettings;

        public void SetDataSettings(string dataTag, PersistenceType persistenceType)
        {
            dataSettings.dataTag = dataTag;
            dataSettings.persistenceType = persistenceType;
        }

        /// <summary>
        /// The record receives the live key set itself, not a copy. LoadData makes the copy, so the
        /// loading component does not share its set with the record.
        /// </summary>
        public DataRecord SaveData() => new DataRecord<int, HashSet<string>, Vector2>(count, keys, spot);

        public void LoadData(DataRecord data)
        {
            // The cast throws InvalidCastException for a record of any other shape. The wrong-kind
            // test relies on this.
            var d = (DataRecord<int, HashSet<string>, Vector2>)data;
            count = d.value0;
            keys = new HashSet<string>(d.value1, StringComparer.Ordinal);
            spot = d.value2;
            loads++;
        }
    }

    /// <summary>Two levels, each with one persister whose tag and type the test chooses.</summary>
    private void BuildLevels(PersistenceType first, PersistenceType second, string tag = "progress")
    {
        // Both levels use the same tag by default, which is what links the persister of one scene
        // to that of the next. Only the persistence type differs between them.
        SceneEntry Level(string name, PersistenceType type) => new(name, (_, _) =>
        {
            var p = SceneObject.Create("progress").AddComponent<Progress>();
            p.SetDataSettings(tag, type);
        });
        _world.Scenes.SetBuildList(new[] { Level("One", first), Level("Two", second) });
    }

    /// <summary>
    /// Searches again on every use, so after a scene change it gives the new scene's persister.
    /// Don't keep the result across a load.
    /// </summary>
    private static Progress Current => Find.Component<Progress>()!;

    private void LoadAndStep(string scene)
    {
        // The step follows the load so that the change has been carried out before a test looks at
        // the scene.
        _world.Scenes.Load(scene);
        _world.Step(0.02f);
    }

    /// <summary>
    /// The first type decides whether a record is stored, the second whether it is read back.
    /// WriteOnly then ReadOnly stores and reads, giving 7; WriteOnly then WriteOnly stores but does
    /// not read, leaving 0; ReadOnly first stores nothing, so even a ReadWrite successor stays at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(PersistenceType.ReadWrite, PersistenceType.ReadWrite, true, 7)]
    [InlineData(PersistenceType.WriteOnly, PersistenceType.ReadWrite, true, 7)]
    [InlineData(PersistenceType.WriteOnly, PersistenceType.ReadOnly, true, 7)]
    [InlineData(PersistenceType.WriteOnly, PersistenceType.WriteOnly, true, 0)]
    [InlineData(PersistenceType.ReadWrite, PersistenceType.DoNotPersist, true, 0)]
    [InlineData(PersistenceType.ReadOnly, PersistenceType.ReadWrite, false, 0)]
    [InlineData(PersistenceType.DoNotPersist, PersistenceType.ReadWrite, false, 0)]
    public void A_scene_change_saves_what_the_old_scene_writes_and_hands_it_to_the_new_scene_where_it_reads(
        PersistenceType first, PersistenceType second, bool stored, int countAfter)
    {
        BuildLevels(first, second);
        LoadAndStep("One");
        Current.count = 7;
        Current.keys.Add("Gold");

        LoadAndStep("Two");

        Assert.Equal(stored, PersistentDataRegistry.Instance.TryGetRecord("progress", out _));
        Assert.Equal(countAfter, Current.count);
        Assert.Equal(countAfter != 0, Current.keys.Contains("Gold"));
        // Exactly one load is expected where the data arrives, so handing the same record over
        // twice would fail too.
        Assert.Equal(countAfter != 0 ? 1 : 0, Current.loads);
    }

    [Fact]
    public void Records_are_handed_back_before_the_new_scene_starts_and_only_under_their_own_tag()
    {
        // -1 is a value no persister holds here, so it shows that the probe never ran.
        int seenAtStart = -1;
        _world.Scenes.SetBuildList(new[]
        {
            new SceneEntry("One", (_, _) =>
            {
                SceneObject.Create("a").AddComponent<Progress>().SetDataSettings("a", PersistenceType.ReadWrite);
                SceneObject.Create("b").AddComponent<Progress>().SetDataSettings("b", PersistenceType.ReadWrite);
            }),
            new SceneEntry("Two", (_, _) =>
            {
                SceneObject.Create("b").AddComponent<Progress>().SetDataSettings("b", PersistenceType.ReadWrite);
                SceneObject.Create("probe").AddComponent<StartProbe>().seen = v => seenAtStart = v;
            }),
        });
        LoadAndStep("One");
        // Different counts make a mix-up of tags visible: "b" must receive 2, and 1 would mean it
        // got the record of "a".
        Find.ByName("a")!.GetComponent<Progress>()!.count = 1;
        Find.ByName("b")!.GetComponent<Progress>()!.count = 2;

        LoadAndStep("Two");
        _world.Step(0.02f);

        Assert.Equal(2, seenAtStart);
        Assert.Equal(2, Find.ByName("b")!.GetComponent<Progress>()!.count);
    }

    private sealed class StartProbe : Component
    {
        public Action<int> seen = _ => { };

        /// <summary>
        /// Reads the count at start time. A record handed over later would still satisfy the final
        /// assertion on "b", but the probe would have seen 0.
        /// </summary>
        protected override void OnStart() => seen(Find.ByName("b")!.GetComponent<Progress>()!.count);
    }

    [Fact]
    public void Adding_the_pause_menu_on_top_neither_saves_nor_reloads_the_open_scene()
    {
        BuildLevels(PersistenceType.ReadWrite, PersistenceType.ReadWrite);
        // Appending to the current list keeps levels One and Two available beside the menu scene.
        _world.Scenes.SetBuildList(_world.Scenes.BuildList.Append(new SceneEntry("UIMenus", (_, _) => SceneObject.Create("menu"))).ToList());
        LoadAndStep("One");
        Current.count = 3;

        _world.Scenes.LoadAdded("UIMenus");
        _world.Step(0.02f);
        // Changed between adding and unloading the menu. A save at the first point would leave a
        // record, and a reload at either point would raise loads or undo the 4.
        Current.count = 4;
        _world.Scenes.Unload("UIMenus");
        _world.Step(0.02f);

        Assert.False(PersistentDataRegistry.Instance.TryGetRecord("progress", out _));
        Assert.Equal(4, Current.count);
        Assert.Equal(0, Current.loads);
    }

    [Fact]
    public void A_record_of_the_wrong_kind_is_reported_and_the_other_persisters_still_load()
    {
        var registry = PersistentDataRegistry.Instance;
        var wrong = SceneObject.Create("wrong").AddComponent<Progress>();
        wrong.SetDataSettings("wrong", PersistenceType.ReadWrite);
        var right = SceneObject.Create("right").AddComponent<Progress>();
        right.SetDataSettings("right", PersistenceType.ReadWrite);
        right.count = 9;
        registry.SaveAllData();
        // Cleared after saving, so the 9 expected below can only come from the record.
        right.count = 0;
        var other = SceneObject.Create("other").AddComponent<IntPersister>();
        other.settings.dataTag = "wrong";
        // Save stores under the persister's tag without it being registered. It replaces the
        // three-value record, so the cast in the LoadData of "wrong" fails when all data is
        // loaded.
        registry.Save(other);   // "wrong" now holds a one-value record

        registry.LoadAllData();

        Assert.Equal(9, right.count);
        Assert.Contains(_world.LogBook.Memory.OfLevel(LogLevel.Error), l => l.Text.Contains("Could not load data 'wrong'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The smallest persister, with one int. Unlike Progress it does not register itself, so a test
    /// calls Register or passes it to Save directly.
    /// </summary>
    private sealed class IntPersister : Component, IDataPersister
    {
        public DataSettings settings = new();
        public int value = 5;

        public DataSettings GetDataSettings() => settings;

        public void SetDataSettings(string dataTag, PersistenceType persistenceType) => (settings.dataTag, settings.persistenceType) = (dataTag, persistenceType);

        public DataRecord SaveData() => new DataRecord<int>(value);

        public void LoadData(DataRecord data) => value = ((DataRecord<int>)data).value;
    }

    [Fact]
    public void A_fresh_data_settings_record_has_a_unique_tag_and_reads_and_writes()
    {
        var a = new DataSettings();
        var b = new DataSettings();
        Assert.True(Guid.TryParse(a.dataTag, out _));
        Assert.NotEqual(a.dataTag, b.dataTag);
        Assert.Equal(PersistenceType.ReadWrite, a.persistenceType);
        // Pins the numeric values of the enum from 0 to 3. Reordering its members would break this
        // test even where names still match.
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { PersistenceType.DoNotPersist, PersistenceType.ReadOnly, PersistenceType.WriteOnly, PersistenceType.ReadWrite }.Select(t => (int)t));
    }

    // ---- the save file ----

    private void Restart()
    {
        // Stands in for quitting and starting again. The save path is not carried over by this
        // method, so tests assign it again afterwards.
        _world.Dispose();
        _world = new World();
    }

    [Fact]
    public void Progress_survives_quitting_through_the_save_file()
    {
        // Set before the scene change below, which is what writes the file.
        PersistentDataRegistry.Instance.SaveFilePath = SavePath;
        BuildLevels(PersistenceType.ReadWrite, PersistenceType.ReadWrite);
        LoadAndStep("One");
        Current.count = 12;
        // "Gold" and "gold" must stay two keys, and the non-ASCII letter must survive the file's
        // encoding. In ordinal order capitals come before small letters, hence Gold, Sïlver key,
        // gold below.
        Current.keys.UnionWith(new[] { "Gold", "gold", "Sïlver key" });
        Current.spot = new Vector2(3.5f, -1.25f);
        var spawner = SceneObject.Create("spawner").AddComponent<IntPersister>();
        spawner.SetDataSettings("spawner", PersistenceType.ReadWrite);
        spawner.value = 4;
        // Needed because IntPersister does not register itself; without it the scene change would
        // not save this value.
        PersistentDataRegistry.Instance.Register(spawner);
        LoadAndStep("Two"); // writes the file

        Restart();
        PersistentDataRegistry.Instance.SaveFilePath = SavePath;
        BuildLevels(PersistenceType.ReadWrite, PersistenceType.ReadWrite);
        LoadAndStep("One");

        Assert.Equal(12, Current.count);
        Assert.Equal(new[] { "Gold", "Sïlver key", "gold" }, Current.keys.Order(StringComparer.Ordinal));
        Assert.Equal(new Vector2(3.5f, -1.25f), Current.spot);
        // No object with this tag exists after the restart, so the record is read from the
        // registry. This shows that records without a persister in the scene are kept, with their
        // value type.
        Assert.True(PersistentDataRegistry.Instance.TryGetRecord("spawner", out var record));
        Assert.Equal(4, Assert.IsType<DataRecord<int>>(record).value);
        // A finished save leaves no temporary file beside it.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    /// <summary>
    /// The cases cover broken JSON, another format number, a type name outside the supported ones,
    /// a value that does not match its type, and vectors with too few or too many numbers or no
    /// list at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"format\": 1, \"records\": { \"progress\": [ { \"type\": \"int\", \"value\": 3 ")] // cut short
    [InlineData("not json at all")]
    [InlineData("{ \"format\": 2, \"records\": {} }")]
    [InlineData("{ \"format\": 1, \"records\": { \"progress\": [ { \"type\": \"System.IO.FileInfo\", \"value\": \"/\" } ] } }")]
    [InlineData("{ \"format\": 1, \"records\": { \"progress\": [ { \"type\": \"int\", \"value\": \"three\" } ] } }")]
    [InlineData("{\"format\":1,\"records\":{\"X\":[{\"type\":\"vector2\",\"value\":[1]}]}}")]
    [InlineData("{\"format\":1,\"records\":{\"X\":[{\"type\":\"vector2\",\"value\":[]}]}}")]
    [InlineData("{\"format\":1,\"records\":{\"X\":[{\"type\":\"vector3\",\"value\":[1,2]}]}}")]
    [InlineData("{\"format\":1,\"records\":{\"X\":[{\"type\":\"vector2\",\"value\":[1,2,3]}]}}")]
    [InlineData("{\"format\":1,\"records\":{\"X\":[{\"type\":\"vector2\",\"value\":7}]}}")]
    public void An_unreadable_save_is_kept_aside_reported_and_replaced_by_the_next_save(string text)
    {
        AssertKeptAside(text);
    }

    /// <summary>
    /// The first case is long in count but small in size, around 80 KB for 10,001 short keys. The
    /// second is a single string of 1,126,400 letters. Each therefore trips a different limit.
    /// </summary>
    public static TheoryData<string, string> AbsurdSaves => new()
    {
        { "a list of more items than a save keeps", "{\"format\":1,\"records\":{\"Keys\":[{\"type\":\"stringSet\",\"value\":["
            + string.Join(",", Enumerable.Range(0, 10_001).Select(i => $"\"k{i}\"")) + "]}]}}" },
        { "a file larger than a save", "{\"format\":1,\"records\":{\"Name\":[{\"type\":\"string\",\"value\":\"" + new string('a', 1100 * 1024) + "\"}]}}" },
    };

    [Theory]
    [MemberData(nameof(AbsurdSaves))]
    public void An_absurdly_large_save_is_refused_and_kept_aside(string what, string text)
    {
        // The label only names the case in test output; this is its one use in the body.
        Assert.False(string.IsNullOrEmpty(what));
        AssertKeptAside(text);
    }

    /// <summary>
    /// Shared check for a save that must be refused: the text moves to ".bad", a warning names it,
    /// no record is taken over, and saving then works again.
    /// </summary>
    private void AssertKeptAside(string text)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SavePath, text);

        // Assigning the path is what reads the file, so the text has to be on disk before this
        // line.
        PersistentDataRegistry.Instance.SaveFilePath = SavePath;

        Assert.Equal(text, File.ReadAllText(SavePath + ".bad"));
        Assert.Contains(_world.LogBook.Memory.OfLevel(LogLevel.Warning), l => l.Text.Contains("could not be read", StringComparison.Ordinal) && l.Text.Contains(".bad", StringComparison.Ordinal));
        Assert.Empty(PersistentDataRegistry.Instance.Tags);

        BuildLevels(PersistenceType.ReadWrite, PersistenceType.ReadWrite);
        LoadAndStep("One");
        Current.count = 2;
        // Leaving level One writes a new save at the original path, which the restart below then
        // reads.
        LoadAndStep("Two");

        Restart();
        PersistentDataRegistry.Instance.SaveFilePath = SavePath;
        Assert.True(PersistentDataRegistry.Instance.TryGetRecord("progress", out _));
        // Checked a second time, since neither the new save nor reading it may overwrite the text
        // kept aside.
        Assert.Equal(text, File.ReadAllText(SavePath + ".bad"));
    }

    [Fact]
    public void A_save_file_that_cannot_be_written_is_reported_once_until_a_write_works()
    {
        var registry = PersistentDataRegistry.Instance;
        // A file where the save's folder should be: no write can succeed.
        File.WriteAllText(_folder, "in the way");
        try
        {
            registry.SaveFilePath = SavePath;
            var spawner = SceneObject.Create("spawner").AddComponent<IntPersister>();
            spawner.SetDataSettings("spawner", PersistenceType.ReadWrite);
            // Gives the registry a record, so there is something to write.
            registry.Save(spawner);

            // Three failures in a row must give one warning, not three.
            for (int i = 0; i < 3; i++) Assert.False(registry.WriteFile());
            Assert.Single(_world.LogBook.Memory.OfLevel(LogLevel.Warning), l => l.Text.Contains("Could not write the save file", StringComparison.Ordinal));

            File.Delete(_folder);
            // Succeeds once the blocking file is gone, creating the folder on the way. The success
            // also resets the reporting, so the next failure is logged again and the total becomes
            // two.
            Assert.True(registry.WriteFile());
            File.Delete(SavePath);
            // A non-recursive delete works only on an empty folder, so this also fails if the
            // write left anything besides the save.
            Directory.Delete(_folder);
            File.WriteAllText(_folder, "in the way again");
            Assert.False(registry.WriteFile());
            Assert.Equal(2, _world.LogBook.Memory.OfLevel(LogLevel.Warning).Count(l => l.Text.Contains("Could not write the save file", StringComparison.Ordinal)));
        }
        finally
        {
            // Dispose removes only a directory, so the plain file at this path has to be deleted
            // here.
            File.Delete(_folder);
        }
    }

    [Fact]
    public void Values_the_file_cannot_hold_stay_in_memory_and_are_reported_once()
    {
        var registry = PersistentDataRegistry.Instance;
        registry.SaveFilePath = SavePath;
        var odd = SceneObject.Create("odd").AddComponent<OddPersister>();
        registry.Register(odd);

        // Saved twice on purpose: the value is met both times but may be reported just once.
        registry.SaveAllData();
        registry.SaveAllData();

        Assert.True(registry.TryGetRecord("odd", out _));
        Assert.Single(_world.LogBook.Memory.OfLevel(LogLevel.Warning), l => l.Text.Contains("'odd'", StringComparison.Ordinal));
        Restart();
        PersistentDataRegistry.Instance.SaveFilePath = SavePath;
        // The record was in memory before the restart, so its absence now shows that it was left
        // out of the file.
        Assert.False(PersistentDataRegistry.Instance.TryGetRecord("odd", out _));
    }

    /// <summary>
    /// Yields a Uri record, a type the save file does not support. The tag is fixed and
    /// SetDataSettings does nothing, so the log check can rely on 'odd'.
    /// </summary>
    private sealed class OddPersister : Component, IDataPersister
    {
        private readonly DataSettings _settings = new() { dataTag = "odd" };

        public DataSettings GetDataSettings() => _settings;

        public void SetDataSettings(string dataTag, PersistenceType persistenceType) { }

        public DataRecord SaveData() => new DataRecord<Uri>(new Uri("https://example.invalid/"));

        public void LoadData(DataRecord data) { }
    }
}
