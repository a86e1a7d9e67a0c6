/*
 * Tests how a rival's PFController asks for paths and follows them, with the tests playing the
 * part of the search. SetDestination puts a PathfindingParams component on the agent's entity,
 * Request reads it, and Answer removes it and writes the waypoints and the starting index. Once
 * StartStep has run, the agent follows that path frame by frame. It asks again after a random wait
 * when there is no path or it makes no progress. Grid, holder and character speed are shared
 * state, so a test sets them before the agent needs them.
 */
using System.Numerics;
using Engine;
using Engine.Entities;
using Engine.Physics;
using Game.Tests.Characters;
using ShutterRush.Characters;
using ShutterRush.Navigation;

namespace Game.Tests.Navigation;

/// <summary>The navigation agent with the search switched off, so its requests can be read off its entity.</summary>
public sealed class AgentTests : CharacterFixture
{
    private readonly Grid<GridNode> _grid;

    public AgentTests()
    {
        // Cells of 1 from (-5, 0, -5): cell (x, y) covers world x in [x − 5, x − 4).
        _grid = new Grid<GridNode>(10, 10, 1f, new Vector3(-5f, 0f, -5f), static (g, x, y) => new GridNode(g, x, y, true));
        // Agents find the grid through this shared holder, so it has to be filled before a test
        // asks for a path.
        PFGridHolder.instance.Grid = _grid;
        Run(1.0); // past the rate limit, which counts from start-up
    }

    private static EntityManager Em => World.Default.EntityManager;

    /// <summary>A rival that cannot move yet: tests set up its entity, then start the step.</summary>
    private (PlayerGameplayController c, PFController agent) Rival(Vector3 at)
    {
        var c = Arena.Character("Rival", at, agent: true);
        return (c, c.PathAgent!);
    }

    /// <summary>
    /// Null means that no request is pending, which is how the tests tell waiting from having
    /// asked.
    /// </summary>
    private static PathfindingParams? Request(PFController agent) =>
        Em.HasComponent<PathfindingParams>(agent.Entity) ? Em.GetComponentData<PathfindingParams>(agent.Entity) : null;

    /// <summary>Answers the agent's pending request by hand with the given cells (end first) and removes it.</summary>
    private static void Answer(PFController agent, params Int2[] cells)
    {
        // The request goes away as it would once handled. Left in place, it would make a later
        // check for a new request pass at once.
        Em.RemoveComponent<PathfindingParams>(agent.Entity);
        var buffer = Em.GetBuffer<PathPosition>(agent.Entity);
        buffer.Clear();
        foreach (var c in cells) buffer.Add(new PathPosition { position = c });
        // Cells are stored end first, so the walk starts at the last index and counts down to 0.
        // Three cells give index 2. No cells give -1, the value for "no path".
        Em.SetComponentData(agent.Entity, new PathFollow { pathIndex = cells.Length - 1 });
    }

    /// <summary>
    /// Follows the entity's life from the start of the step to the frame after its character is
    /// destroyed.
    /// </summary>
    [Fact]
    public void Entity_HasAWaypointBufferAndNoPath_AndNoPosition_AndGoesWithTheCharacter()
    {
        var (c, agent) = Rival(Vector3.Zero);
        StartStep();
        var e = agent.Entity;
        Assert.True(Em.HasBuffer<PathPosition>(e));
        Assert.Equal(-1, Em.GetComponentData<PathFollow>(e).pathIndex);
        Assert.False(Em.HasComponent<LocalTransform>(e));
        EngineObject.Destroy(c.GameObject);
        Frames(1);
        Assert.False(Em.Exists(e));
    }

    [Fact]
    public void SetDestination_BeforeAnyGrid_ReadsTheHoldersGrid()
    {
        // StartStep is left out on purpose: the agent has no grid yet, and the call itself must
        // fetch one.
        var c = Arena.Character("Rival", new Vector3(0.5f, 0f, 0.5f), agent: true);
        var agent = c.PathAgent!;
        Assert.Null(agent.grid);
        agent.SetDestination(new Vector3(3.5f, 0f, 2.5f));
        Assert.Same(_grid, agent.grid);
        // Position 0.5 is 5.5 cells from the origin at -5, so cell 5; 3.5 gives cell 8 and 2.5
        // gives cell 7.
        Assert.Equal(new PathfindingParams { startPosition = new(5, 5), endPosition = new(8, 7) }, Request(agent));
    }

    [Fact]
    public void SetDestination_AfterTheNextLevelsGridReplacedTheOne_ClampsToTheNewGrid()
    {
        var (c, agent) = Rival(Vector3.Zero);
        StartStep();
        Assert.Same(_grid, agent.grid);
        // The next level's grid is smaller; its step has not started yet, so nobody handed it to the agent.
        var next = new Grid<GridNode>(4, 3, 1f, new Vector3(-5f, 0f, -5f), static (g, x, y) => new GridNode(g, x, y, true));
        PFGridHolder.instance.Grid = next;
        Run(1.0);
        agent.SetDestination(new Vector3(4.5f, 0f, 4.5f));
        Assert.Same(next, agent.grid);
        // The new grid has columns 0 to 3 and rows 0 to 2. The destination would be cell (9, 9)
        // and the character's place (5, 5), so both are clamped to the far corner (3, 2).
        Assert.Equal(new PathfindingParams { startPosition = new(3, 2), endPosition = new(3, 2) }, Request(agent));
    }

    /// <summary>
    /// The last row tests the edges: -5 is still cell 0, 4.99 is cell 9, and -5.01 falls just
    /// outside and is brought back to 0.
    /// </summary>
    [Theory]
    // Destination, character position, expected end and start cells: clamped to the border.
    [InlineData(30f, 0f, 0.5f, 0.5f, 9, 5, 5, 5)]
    [InlineData(-30f, -30f, 0.5f, 0.5f, 0, 0, 5, 5)]
    [InlineData(2.5f, 2.5f, 40f, -40f, 7, 7, 9, 0)]
    [InlineData(-5f, 4.99f, -5.01f, 0.5f, 0, 9, 0, 5)]
    public void Request_ClampsBothCellsIntoTheGrid(float dx, float dz, float px, float pz, int ex, int ey, int sx, int sy)
    {
        var (c, agent) = Rival(Vector3.Zero);
        Place(c, new Vector3(px, 0f, pz));
        agent.SetDestination(new Vector3(dx, 0f, dz));
        Assert.Equal(new PathfindingParams { startPosition = new(sx, sy), endPosition = new(ex, ey) }, Request(agent));
    }

    /// <summary>
    /// The rate limit holds back the request but not the destination, which is stored for the next
    /// time the agent asks.
    /// </summary>
    [Fact]
    public void TwoRequestsWithinTheRateLimit_OnlyTheFirstIsMade_ThenTheNextWaitAsksForTheSecond()
    {
        var (_, agent) = Rival(new Vector3(0.5f, 0f, 0.5f));
        agent.SetDestination(new Vector3(3.5f, 0f, 0.5f));
        agent.SetDestination(new Vector3(-3.5f, 0f, 0.5f));
        Assert.Equal(new Int2(8, 5), Request(agent)!.Value.endPosition);
        Assert.Equal(new Vector3(-3.5f, 0f, 0.5f), agent.destination);

        // The search says "no path": a random wait of 0.5 to 1.5 s, then the stored destination.
        Answer(agent);
        StartStep();
        // 0.4 s is below the shortest wait, and the further 1.1 s reach the longest one, 1.5 s. By
        // then the stored x of -3.5 must have been asked for, which is cell 1.
        Run(0.4);
        Assert.Null(Request(agent));
        Run(1.1);
        Assert.Equal(new Int2(1, 5), Request(agent)!.Value.endPosition);
    }

    [Fact]
    public void NoPath_ReRequestsAfterARandomWait_AgainAndAgain()
    {
        var (_, agent) = Rival(new Vector3(0.5f, 0f, 0.5f));
        // The agent's own cell is a valid destination. The empty answer is what makes this a "no
        // path" case.
        agent.SetDestination(new Vector3(0.5f, 0f, 0.5f)); // its own cell
        Answer(agent);
        StartStep();
        for (int round = 0; round < 3; round++)
        {
            // Each round checks both ends of the random wait: nothing after 0.45 s, a request by
            // 1.55 s. The single frame at the end lets the agent notice the new empty answer and
            // raise the flag again.
            Assert.True(agent.randomWaitFlag);
            Run(0.45);
            Assert.Null(Request(agent));
            Run(1.1);
            Assert.NotNull(Request(agent));
            Answer(agent);
            Frames(1);
        }
    }

    [Fact]
    public void DeactivatedDuringARandomWait_StillReplansAfterItComesBack()
    {
        var (c, agent) = Rival(new Vector3(0.5f, 0f, 0.5f));
        agent.SetDestination(new Vector3(3.5f, 0f, 0.5f));
        Answer(agent);
        StartStep();
        Assert.True(agent.randomWaitFlag);
        // Switching the object off interrupts the wait while its flag is up. If the flag outlived
        // the wait, the agent would stay idle for good.
        c.GameObject.SetActive(false);
        c.GameObject.SetActive(true);
        StartStep();
        // Longer than the longest wait of 1.5 s, so the outcome does not depend on chance.
        Run(1.6);
        Assert.NotNull(Request(agent));
    }

    [Fact]
    public void Following_WalksWaypointByWaypoint_CountingTheIndexDown()
    {
        var (c, agent) = Rival(new Vector3(0.5f, 0f, 0.5f));
        agent.SetDestination(new Vector3(2.5f, 0f, 0.5f));
        // The path runs from (5, 5), where the rival stands, to (7, 5), so the index starts at 2.
        Answer(agent, new(7, 5), new(6, 5), new(5, 5));
        StartStep();
        Frames(1);
        Assert.True(agent.hasMove);
        // It stood on the start cell's centre: reached at once, now heading for the next one.
        Assert.Equal(1, agent.pathFollow.pathIndex);
        // The centre of cell (6, 5): -5 + 6.5 = 1.5.
        Assert.Equal(new Vector3(1.5f, 0f, 0.5f), agent.destinationStep);
        Run(0.6);
        Assert.InRange(c.Transform.Position.X, 1.7f, 2.7f);
        Assert.True(c.Transform.Forward.X > 0.5f, "it turns towards the waypoints");
        Run(0.3);
        // After waypoint 0 the index drops to -1, so a finished path looks the same as no path.
        Assert.Equal(-1, Em.GetComponentData<PathFollow>(agent.Entity).pathIndex);
    }

    [Fact]
    public void Stalled_OnOneWaypointForHalfASecond_ReplansAfterAShortWait()
    {
        Arena.Speed.v = 0f; // it cannot get anywhere
        var (c, agent) = Rival(new Vector3(0.5f, 0f, 0.5f));
        agent.SetDestination(new Vector3(3.5f, 0f, 0.5f));
        Answer(agent, new(8, 5), new(7, 5), new(6, 5));
        StartStep();
        // A slight sideways drift, so that the zero velocity checked below shows the wait at work
        // and not a body that was at rest anyway.
        c.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 0.3f);
        // The two runs straddle the half second: 0.45 s is too early and 0.55 s is past it.
        Run(0.45);
        Assert.False(agent.randomWaitFlag);
        Run(0.1);
        Assert.True(agent.randomWaitFlag);
        Assert.Equal(Vector3.Zero, Flat(c.GetComponent<Rigidbody>()!.Velocity)); // the wait stops it once
        Assert.Null(Request(agent));
        Run(0.75);
        Assert.NotNull(Request(agent));
    }

    /// <summary>
    /// Covers both ways of being blocked, canMove off and isFreezed on, then the release from both.
    /// </summary>
    [Fact]
    public void Blocked_WithdrawsPendingRequests_AndGivesAZeroDirection()
    {
        var (c, agent) = Rival(new Vector3(0.5f, 0f, 0.5f));
        agent.SetDestination(new Vector3(3.5f, 0f, 0.5f));
        Answer(agent, new(8, 5), new(7, 5));
        StartStep();
        c.canMove = false;
        Frames(1);
        var at = c.Transform.Position;
        // Added by hand to imitate a request still pending when the block sets in. The agent must
        // remove it within a frame, and its cell values do not matter.
        Em.AddComponentData(agent.Entity, new PathfindingParams());
        Frames(1);
        Assert.Null(Request(agent));
        Run(0.5);
        Assert.True(Vector3.Distance(at, c.Transform.Position) < 0.01f);
        Assert.Equal(0f, c.anim!.GetFloat(PlayerGameplayController.Blend), 2);

        // Frozen counts as blocked too, even with canMove back on.
        c.canMove = true;
        c.isFreezed = true;
        Em.AddComponentData(agent.Entity, new PathfindingParams());
        Run(0.5);
        Assert.Null(Request(agent));
        Assert.True(Vector3.Distance(at, c.Transform.Position) < 0.01f);

        c.isFreezed = false;
        // No new answer was given during the block, so the rival has to go on along the path it
        // already had.
        Run(0.5);
        Assert.True(c.Transform.Position.X > at.X + 0.5f);
    }

    /// <summary>
    /// The rival starts this far short of the waypoint at x 2.5. From 2.05 it counts as there and
    /// the index goes from 1 to 0; from 1.95 it stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0.45f, true)]
    [InlineData(0.55f, false)]
    public void Waypoint_CountsAsReachedWithinHalfAUnit(float distance, bool reached)
    {
        Arena.Speed.v = 0f; // it stands where it is put
        var (_, agent) = Rival(new Vector3(2.5f - distance, 0f, 0.5f));
        agent.SetDestination(new Vector3(3.5f, 0f, 0.5f));
        Answer(agent, new(8, 5), new(7, 5)); // heading for the centre of cell (7, 5), world (2.5, 0.5)
        StartStep();
        Frames(1);
        Assert.Equal(reached ? 0 : 1, Em.GetComponentData<PathFollow>(agent.Entity).pathIndex);
    }

    [Fact]
    public void NewRequest_ForgetsTheWaypointIndexSeen_SoAnAnswerWithTheSameIndexIsFollowed()
    {
        Arena.Speed.v = 0f;
        var (_, agent) = Rival(new Vector3(0.5f, 0f, 0.5f));
        // Lifts the rate limit, so the second SetDestination makes its request straight away.
        agent.minTimeBetweenPFJobs = 0f;
        agent.SetDestination(new Vector3(3.5f, 0f, 0.5f));
        Answer(agent, new(8, 5), new(7, 5));
        StartStep();
        Frames(1);
        Assert.Equal(new Vector3(2.5f, 0f, 0.5f), agent.destinationStep);

        agent.SetDestination(new Vector3(0.5f, 0f, -3.5f));
        Answer(agent, new(5, 1), new(5, 2)); // the same index 1, another way
        Frames(1);
        // Cell (5, 2) has its centre at (0.5, -2.5). An agent that compared just the index would
        // still be heading for (2.5, 0.5).
        Assert.Equal(new Vector3(0.5f, 0f, -2.5f), agent.destinationStep);
    }

    [Fact]
    public void Stalled_WhileRunning_TheWaitStopsTheBody()
    {
        // Cells of 4: a waypoint takes longer than half a second to reach at full speed, so the agent stalls mid-run.
        var wide = new Grid<GridNode>(6, 6, 4f, new Vector3(-12f, 0f, -12f), static (g, x, y) => new GridNode(g, x, y, true));
        // Has to replace the fixture's grid before SetDestination, which takes its grid from the
        // holder.
        PFGridHolder.instance.Grid = wide;
        var (c, agent) = Rival(new Vector3(-10f, 0f, 2f));
        var body = c.GetComponent<Rigidbody>()!;
        agent.SetDestination(new Vector3(10f, 0f, 2f));
        // The first waypoint, cell (3, 3), has its centre at x = -12 + 3.5 * 4 = 2, which is 12
        // units from the rival.
        Answer(agent, new(5, 3), new(4, 3), new(3, 3));
        StartStep();
        var from = c.Transform.Position;
        Run(0.4);
        Assert.False(agent.randomWaitFlag);
        Assert.True(c.Transform.Position.X - from.X > 1.5f, "it runs towards its waypoint");
        body.Velocity = new Vector3(0f, 0f, 3f); // knocked sideways just before it stalls
        // Steps one frame at a time and stops as soon as the flag rises, so the velocity is read
        // right when the wait begins. The limit of 20 frames keeps a missing stall from looping
        // forever.
        for (int i = 0; i < 20 && !agent.randomWaitFlag; i++) Frames(1);
        Assert.True(agent.randomWaitFlag);
        Assert.Equal(Vector3.Zero, Flat(body.Velocity));
    }
}
