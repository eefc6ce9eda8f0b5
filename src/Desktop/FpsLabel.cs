using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;

namespace Skyhaul.Desktop;

/// <summary>Shows frames per second of unscaled time, averaged over half a second.</summary>
public sealed class FpsLabel : Behaviour
{
    private Text? _text;
    private int _frames;
    private float _elapsed;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        _frames++;
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed >= 0.5f && _text is not null)
        {
            _text.text = $"{_frames / _elapsed:0} fps";
            _frames = 0;
            _elapsed = 0;
        }
    }
}
