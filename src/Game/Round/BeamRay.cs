using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Round;

/// <summary>The beam's light column, stretched every frame from its item to the craft.</summary>
public sealed class BeamRay : Behaviour
{
    /// <summary>Width of the column as a multiple of its sprite's width.</summary>
    public float width = 1f;

    private ItemObject? _item;
    private float _spriteLength = 1f;

    protected override void Awake()
    {
        _item = gameObject.GetComponentInParent<ItemObject>();
        if (GetComponent<SpriteRenderer>()?.sprite is { } s && s.worldSize.Y > 0)
        {
            _spriteLength = s.worldSize.Y;
        }
    }

    protected override void OnEnable() => Stretch();

    protected override void Update() => Stretch();

    private void Stretch()
    {
        if (_item?.playerT is not { } craft)
        {
            return;
        }

        Vector3 from = _item.transform.position;
        Vector3 to = craft.position;
        Vector3 d = to - from;
        float length = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        transform.position = new Vector3((from.X + to.X) * 0.5f, (from.Y + to.Y) * 0.5f, 0);
        // The column runs along the sprite's height, so turn its up axis onto the line.
        transform.rotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) - 90f;
        transform.localScale = new Vector3(width, length / _spriteLength, 1);
    }
}
