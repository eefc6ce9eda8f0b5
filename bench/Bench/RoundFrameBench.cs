using BenchmarkDotNet.Attributes;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game.Art;
using Skyhaul.Game.Round;
using Skyhaul.Game.Scenes;
using Skyhaul.Game;

namespace Skyhaul.Bench;

/// <summary>
/// One steady frame of a busy round: 300 items drifting, 20 being pulled with their beam particles flying to the
/// craft. Items are kept on the field between frames (wrapped at the edges, pulled ones set back before they
/// arrive) so that every measured frame looks the same.
/// </summary>
[MemoryDiagnoser]
// The project and its assembly are named differently, so the benchmark runs in this process rather than a generated one.
[InProcess]
public class RoundFrameBench
{
    private const int Drifting = 300;
    private const int Pulled = 20;
    private const int FramesPerInvoke = 60;

    private readonly List<ItemObject> _drifting = new();
    private readonly List<ItemObject> _pulled = new();
    private readonly List<Vector3> _pullStarts = new();
    private HeadlessHost? _host;
    private Player? _player;
    private Vector2 _bounds;
    private int _itemCopies;
    private int _particleCopies;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { Seed = 7 }, 1f / 60f);
        GlobalValues.gameStarted = true;
        SceneManager.Register(SkyhaulGame.RoundScene, "Round", s => RoundScene.Build(s, poolCount: 400));
        SceneManager.LoadScene(SkyhaulGame.RoundScene);
        _host.Step(2);
        MainGameManager mgm = MainGameManager.mgm!;
        _player = mgm.player!;
        mgm.timer = float.MaxValue;
        mgm.storageCount = 1000;
        foreach (GameObject go in mgm.itemsList!)
        {
            go.SetActive(false);
        }

        Vector3 corner = mgm.cam!.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 0));
        _bounds = new Vector2(corner.X, corner.Y);
        for (int i = 0; i < Drifting + Pulled; i++)
        {
            GameObject go = Pool.pool!.GetObject(mgm.itemObj!);
            var at = new Vector3(Rand.Range(-_bounds.X, _bounds.X), Rand.Range(-_bounds.Y, _bounds.Y), 0);
            go.transform.position = at;
            ItemObject item = go.GetComponent<ItemObject>()!;
            float angle = Rand.Range(0f, MathF.Tau);
            item.AssignItem(new Item { itemValue = 10, itemSprite = GameArt.Level(0, i % 8), direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0), speed = 0.9f }, 0.5f);
            if (i < Drifting)
            {
                _drifting.Add(item);
            }
            else
            {
                // Pulled from a ring well away from the craft.
                float a = (i - Drifting) * MathF.Tau / Pulled;
                go.transform.position = new Vector3(MathF.Cos(a) * 2.4f, MathF.Sin(a) * 4f, 0);
                _pullStarts.Add(go.transform.position);
                item.StartPulling();
                _pulled.Add(item);
            }
        }

        for (int i = 0; i < 600; i++)
        {
            Step();
        }

        _itemCopies = mgm.itemsList.Count;
        _particleCopies = Pool.pool!.pools.Values.Max(l => l.Count);
    }

    /// <summary>
    /// A second of play per invocation, reported per frame: in-process measuring counts what every thread allocates,
    /// and spreading that over many frames keeps the figure about the game's frame.
    /// </summary>
    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void Frame()
    {
        for (int i = 0; i < FramesPerInvoke; i++)
        {
            Step();
        }
    }

    /// <summary>The frame plus the list of what to draw, as the window host collects it every frame.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public int FrameAndDrawList()
    {
        int drawn = 0;
        for (int i = 0; i < FramesPerInvoke; i++)
        {
            Step();
            drawn += _host!.Runtime.CollectRenderFrame().SpriteCount;
        }

        return drawn;
    }

    private void Step()
    {
        _host!.Step(1);
        Keep();
    }

    private void Keep()
    {
        Vector3 craft = _player!.transform.position;
        for (int i = 0; i < _pulled.Count; i++)
        {
            Transform t = _pulled[i].transform;
            if (Vector3.DistanceSquared(t.position, craft) < 1.6f * 1.6f)
            {
                t.position = _pullStarts[i];
                _pulled[i].rb!.velocity = Vector2.Zero;
            }
        }

        for (int i = 0; i < _drifting.Count; i++)
        {
            Transform t = _drifting[i].transform;
            Vector3 p = t.position;
            if (Math.Abs(p.X) > _bounds.X || Math.Abs(p.Y) > _bounds.Y)
            {
                t.position = new Vector3(-p.X * 0.95f, -p.Y * 0.95f, 0);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        MainGameManager mgm = MainGameManager.mgm!;
        int active = mgm.itemsList!.Count(go => go.activeSelf);
        int pulled = _player!.itemsBeingPulled.Count;
        Console.WriteLine($"// pool: item copies {_itemCopies} -> {mgm.itemsList!.Count}, particle copies {_particleCopies} -> {Pool.pool!.pools.Values.Max(l => l.Count)}; active items {active}, pulled {pulled}");
        _host!.Dispose();
    }
}
