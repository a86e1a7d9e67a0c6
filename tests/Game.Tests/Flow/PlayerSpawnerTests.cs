/*
 * Runs PlayerSpawner inside a simulated game loop and checks where and when it places, shows,
 * names and turns the characters, which are the children of its own object: child 0 is the player,
 * the others are rivals. Spawner builds the scene and runs one frame, Points then registers places
 * to stand, and a test calls SpawnPlayer and SpawnAIs before stepping time with Frames or Run.
 * That order matters, because the spawner's first frame empties the point lists. The tests share
 * the point manager, name pool, player records and event created in the constructor, and read the
 * results from them.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using ShutterRush.Flow;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace Game.Tests.Flow;

public class PlayerSpawnerTests : LoopFixture
{
    private readonly RespawnPointManager _rpm;
    private readonly UsernameList _names;
    private readonly PlayerInfosListVariable _infos;
    private readonly SimpleEventSO _spawned;
    private readonly List<double> _spawnedAt = new();

    public PlayerSpawnerTests()
    {
        _rpm = DataAsset.Create<RespawnPointManager>("rpm");
        _names = DataAsset.Create<UsernameList>("usernames");
        _infos = DataAsset.Create<PlayerInfosListVariable>("FinalInfos");
        _spawned = DataAsset.Create<SimpleEventSO>("playerSpawned");
        // The listener stores the real time of each raise, so tests can check both how often the
        // event came and how long after the call.
        var listener = new GameObject("Listener").AddComponent<SimpleEventListenerComponent>();
        listener.AddGameEvent(_spawned);
        listener.AddCallback(() => _spawnedAt.Add(Loop.Time.RealtimeSinceStartup));
    }

    /// <summary>
    /// Child i and record i are created together, so a character's child index is also its index in
    /// the records. The characters start inactive, which lets a test tell when the spawner shows
    /// them. Call this before Points: the frame run at the end would throw away points registered
    /// earlier.
    /// </summary>
    private PlayerSpawner Spawner(int characters, bool labels = false)
    {
        var go = new GameObject("Spawner");
        for (int i = 0; i < characters; i++)
        {
            var c = new GameObject("Character " + i);
            c.Transform.SetParent(go.Transform);
            c.SetActive(false);
            _infos.Add(new PlayerInfos(i, "Authored " + i, new Color(i / 10f, 0.5f, 0.5f)));
            if (labels) Label(c.Transform);
        }
        var pivot = new GameObject("Cam Pivot").Transform;
        pivot.Position = new Vector3(3f, 4f, -12f);
        var s = go.AddComponent<PlayerSpawner>();
        s.rpm = _rpm;
        s.usernameList = _names;
        s.playerSpawnedEvent = _spawned;
        s.camPivot = pivot;
        Frames(1); // the spawner starts: points of earlier scenes are dropped
        return s;
    }

    /// <summary>
    /// The label gets the character as its root and as the text's target. It is attached while the
    /// character is still inactive, so its fields are filled in before the character is first
    /// shown.
    /// </summary>
    private TMPRandomName Label(Transform character)
    {
        var label = new GameObject("Name");
        label.Transform.SetParent(character);
        label.AddComponent<WorldText>().Target = character;
        var n = label.AddComponent<TMPRandomName>();
        n._usernameList = _names;
        n.root = character;
        n.FinalInfosList = _infos;
        return n;
    }

    /// <summary>
    /// X grows by 3 per point, so no two points share an X and sorting by X gives one definite
    /// order. Tests rely on that to compare characters with points without knowing who got which.
    /// For n = 3 the points are (0,0,0), (3,0,1) and (6,0,0).
    /// </summary>
    private Vector3[] Points(int n)
    {
        var points = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var t = new GameObject("Spawn point " + i).Transform;
            t.Position = points[i] = new Vector3(i * 3f, 0f, i % 2);
            _rpm.storeSP(t);
        }
        return points;
    }

    private static List<Transform> Characters(PlayerSpawner s) => s.Transform.Children.ToList();

    [Fact]
    public void Start_DropsEarlierPoints_AndKnowsThePlayer()
    {
        // Both lists are filled before the spawner exists, so finding them empty afterwards proves
        // that its start cleared them.
        _rpm.spawnPoints.Add(new Vector3(9f, 9f, 9f));
        _rpm.respawnPoints.Add(new Vector3(9f, 9f, 9f));
        var s = Spawner(3);
        Assert.Empty(_rpm.spawnPoints);
        Assert.Empty(_rpm.respawnPoints);
        Assert.Same(s.Transform.GetChild(0), s.playerTransform);
    }

    [Fact]
    public void OnlyThePlayer_IsShownAtOnce_NoNamesDrawn_AndTheCastIsAnnouncedThreeSecondsLater()
    {
        var s = Spawner(1);
        var points = Points(2);
        // With one character there are no rivals to name. The planted name shows that the pass
        // really replaces the old picks with an empty draw, and that the list was not just empty
        // from the beginning.
        _names.randomPicks.Add("Stale");
        s.SpawnPlayer();
        s.SpawnAIs();
        double calledAt = Loop.Time.RealtimeSinceStartup;

        var player = s.Transform.GetChild(0);
        Assert.True(player.GameObject.ActiveSelf);
        Assert.Contains(player.Position, points);
        Assert.Empty(_names.randomPicks);
        Run(2.9);
        Assert.Empty(_spawnedAt);
        Run(0.2);
        // The announcement may come up to a sixtieth of a second after the 3 seconds, since it can
        // only happen on a frame; the 1e-6 on both sides absorbs rounding.
        Assert.InRange(Assert.Single(_spawnedAt) - calledAt, 3.0 - 1e-6, 3.0 + 1.0 / 60 + 1e-6);
    }

    [Fact]
    public void PointsRegisteringAFrameLate_PlaceThePlayerOnTheRetry_AndTheRivalsAfterIt()
    {
        var s = Spawner(3);
        s.SpawnPlayer();
        s.SpawnAIs();
        // No point exists yet, so after one frame the player must still be hidden. The points
        // added next are picked up one frame later, and the rivals must wait for that too or they
        // would have nowhere to stand.
        Frames(1);
        Assert.False(s.Transform.GetChild(0).GameObject.ActiveSelf);

        var points = Points(3);
        Frames(1); // the second frame end since the call
        Assert.True(s.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(points.OrderBy(p => p.X), Characters(s).Select(c => c.Position).OrderBy(p => p.X));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void NextPass_WhosePointsRegisterLate_PlacesTheRivalsOnTheNewPoints_NotOnTheLastPasssLeftovers()
    {
        // The first pass runs to its end so that the spawner holds state from used points. The new
        // points start at X = 40, far from the old 0 to 6, so a rival put on a leftover point
        // makes the comparison fail.
        var s = Spawner(3);
        Points(3);
        s.SpawnPlayer();
        s.SpawnAIs();
        Run(3.5);
        s.Despawn();

        // The next level: its points replace the old ones a frame after the pass was asked for.
        _rpm.clearLists();
        s.SpawnPlayer();
        s.SpawnAIs();
        Frames(1);
        var points = new Vector3[3];
        for (int i = 0; i < 3; i++)
        {
            var t = new GameObject("Next point " + i).Transform;
            t.Position = points[i] = new Vector3(40f + i * 3f, 0f, 7f);
            _rpm.storeSP(t);
        }
        Run(3.5);

        Assert.Equal(points.OrderBy(p => p.X), Characters(s).Select(c => c.Position).OrderBy(p => p.X));
        Assert.All(Characters(s), c => Assert.True(c.GameObject.ActiveSelf));
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(12)]
    public void AsManyPointsAsCharacters_EveryPointTakenOnce_RivalsShownBetweenOneAndTwoAndAHalfSeconds(int n)
    {
        var s = Spawner(n);
        var points = Points(n);
        s.SpawnPlayer();
        s.SpawnAIs();

        // Positions are compared right after the calls, with no frame in between: rivals are
        // already placed while still hidden. Equal sorted lists mean that each point is used
        // exactly once.
        Assert.Equal(points.OrderBy(p => p.X), Characters(s).Select(c => c.Position).OrderBy(p => p.X));
        var rivals = Characters(s).Skip(1).Select(c => c.GameObject).ToList();
        // The checks fall at 0.98, 2.53 and 3.03 seconds: just before the first rival may appear,
        // just after the last one must have, and just after the announcement.
        Run(0.98);
        Assert.All(rivals, r => Assert.False(r.ActiveSelf));
        Run(1.55);
        Assert.All(rivals, r => Assert.True(r.ActiveSelf));
        Assert.Empty(_spawnedAt);
        Run(0.5);
        Assert.Single(_spawnedAt);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void FewerPointsThanCharacters_ExtrasStandOnRingsApart_WithOneWarningNamingTheCounts()
    {
        var s = Spawner(16);
        var points = Points(3);
        s.SpawnPlayer();
        s.SpawnAIs();

        // With 16 characters on 3 points, 13 are left over. The shortage must give a single
        // warning for the whole pass, not one per extra character.
        Assert.Equal("Not enough spawn points: 16 characters but 3 points; the extra characters stand on rings around the points.", Assert.Single(Warnings()));
        var at = Characters(s).Select(c => c.Position).ToList();
        Assert.All(points, p => Assert.Contains(p, at));
        // Each pair is measured once, and any two characters must stand at least 1 unit apart,
        // whether on a point or on a ring.
        for (int i = 0; i < at.Count; i++)
            for (int j = i + 1; j < at.Count; j++)
                Assert.True(Vector3.Distance(at[i], at[j]) >= 1f, $"{at[i]} and {at[j]} overlap");
        Run(2.6);
        Assert.All(Characters(s), c => Assert.True(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void Rivals_GetPairwiseDifferentNames_OnLabelAndRecord_AndNewOnesAfterDespawn()
    {
        var s = Spawner(9, labels: true);
        Points(9);
        s.SpawnPlayer();
        s.SpawnAIs();
        Run(2.6);

        // The player is skipped, so entry i - 1 belongs to child i. The picks must have the same
        // order: child 1 shows pick 0, child 8 shows pick 7.
        string[] Shown() => Characters(s).Skip(1).Select(c => c.GetComponentInChildren<WorldText>()!.Text).ToArray();
        var first = Shown();
        Assert.Equal(_names.randomPicks, first);
        Assert.Equal(8, first.Distinct().Count());
        Assert.All(first, n => Assert.Contains(n, UsernameList.list));
        // Only the name in a rival's record is replaced; its index and colour stay as authored.
        // The player's record keeps its authored name.
        for (int i = 1; i < 9; i++) Assert.Equal(new PlayerInfos(i, first[i - 1], new Color(i / 10f, 0.5f, 0.5f)), _infos[i]);
        Assert.Equal("Authored 0", _infos[0].name);

        // Shown again within the level: the same name, the same record.
        var label = Characters(s)[4].GetComponentInChildren<TMPRandomName>()!;
        label.GameObject.SetActive(false);
        _infos[4] = new PlayerInfos(4, "changed", Color.White);
        label.GameObject.SetActive(true);
        Assert.Equal(first[3], Shown()[3]);
        Assert.Equal(first[3], _infos[4].name);

        s.Despawn();
        Assert.True(Characters(s)[0].GameObject.ActiveSelf);
        Assert.All(Characters(s).Skip(1), c => Assert.False(c.GameObject.ActiveSelf));
        s.SpawnPlayer();
        s.SpawnAIs();
        Run(2.6);
        var second = Shown();
        Assert.Equal(8, second.Distinct().Count());
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void Despawn_BeforeTheRivalsAppear_KeepsThemHidden()
    {
        var s = Spawner(4);
        Points(4);
        s.SpawnPlayer();
        s.SpawnAIs();
        // Half a second is before the earliest moment a rival may appear. Running on to 3.5
        // seconds shows that Despawn cancels the pending appearances but leaves the announcement,
        // which still comes once.
        Run(0.5);
        s.Despawn();
        Run(3f);
        Assert.All(Characters(s).Skip(1), c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Single(_spawnedAt);
    }

    [Fact]
    public void TimeScaleZero_HoldsBackNeitherTheRivalsNorTheAnnouncement()
    {
        var s = Spawner(5);
        Points(5);
        // Scaled time stands still from here on, so appearances and announcement can only arrive
        // if their waits use real time.
        Time.TimeScale = 0f;
        s.SpawnPlayer();
        s.SpawnAIs();
        Run(3.05);
        Assert.All(Characters(s), c => Assert.True(c.GameObject.ActiveSelf));
        Assert.Single(_spawnedAt);
    }

    [Fact]
    public void Characters_TurnInHalfASecond_ToFaceTheCameraPivot_StayingUpright()
    {
        var s = Spawner(4);
        Points(4);
        s.SpawnPlayer();
        s.SpawnAIs();
        // At 0.6 seconds the half-second turn is over but the rivals are still hidden, so they
        // must turn while inactive. The pivot's height is removed from the direction because
        // characters turn only about the vertical axis; 0.999 allows about 2.5 degrees of error.
        Run(0.6);
        foreach (var c in Characters(s))
        {
            var to = s.camPivot!.Position - c.Position;
            to.Y = 0f;
            Assert.True(Vector3.Dot(c.Forward, Vector3.Normalize(to)) > 0.999f, $"{c.Name} looks along {c.Forward}");
            Assert.True(Vector3.Dot(c.Up, Vector3.UnitY) > 0.999f);
        }
    }

    [Fact]
    public void ALabelOnThePlayer_WarnsWithIndexMinusOne_AndShowsTheFirstRivalsName()
    {
        var s = Spawner(3);
        Points(3);
        // A label's index is its character's child index minus one, so on child 0 it becomes -1.
        // The label then falls back to pick 0 and writes that name into record 1, the first
        // rival's.
        var label = Label(s.Transform.GetChild(0));
        s.SpawnPlayer();
        s.SpawnAIs();
        label.SetName();
        Assert.Contains("index : -1", Warnings());
        Assert.Equal(_names.randomPicks[0], label.GetComponent<WorldText>()!.Text);
        Assert.Equal(_names.randomPicks[0], _infos[1].name);
    }

    [Fact]
    public void NamePool_Has549DifferentNamesInStoredOrder_AndDrawsWithoutRepeats()
    {
        Assert.Equal(549, UsernameList.list.Count);
        Assert.Equal(549, UsernameList.list.Distinct().Count());
        Assert.Equal(new[] { "Aberdevine", "Abl3gate", "Abradant" }, UsernameList.list.Take(3));
        Assert.Equal("Am_ok", UsernameList.list[19]);
        // This pins the stored order at a place where plain alphabetical sorting would put the
        // names elsewhere.
        Assert.Equal("xXxIschaemiaxXx", UsernameList.list[UsernameList.list.ToList().IndexOf("Isomagnetic") - 1]);
        Assert.Equal("Zymurgy", UsernameList.list[^1]);

        // Asking for more names than the pool holds gives every name once, in shuffled order;
        // asking for 0 empties the picks.
        _names.PickRandom(600);
        Assert.Equal(UsernameList.list.OrderBy(n => n, StringComparer.Ordinal), _names.randomPicks.OrderBy(n => n, StringComparer.Ordinal));
        Assert.NotEqual(UsernameList.list, _names.randomPicks);
        _names.PickRandom(0);
        Assert.Empty(_names.randomPicks);
    }

    [Fact]
    public void NameDraw_FavoursNoPartOfThePool()
    {
        // A narrow key (many ties, kept in pool order) would crowd the draws into the pool's first names.
        int pool = UsernameList.list.Count, draws = 400, perDraw = 7;
        var index = UsernameList.list.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i);
        var quarters = new int[4];
        for (int d = 0; d < draws; d++)
        {
            _names.PickRandom(perDraw);
            // Maps a pool index to a quarter by integer division: with 549 names, index 137 gives
            // 0 and 138 gives 1. The 2800 drawn names should put about 700 in each quarter, and
            // 595 to 805 is accepted, wide enough for ordinary chance.
            foreach (var name in _names.randomPicks) quarters[index[name] * 4 / pool]++;
        }
        Assert.All(quarters, q => Assert.InRange(q, draws * perDraw / 4 * 0.85, draws * perDraw / 4 * 1.15));
    }
}
