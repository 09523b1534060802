using Kivora.Engine;

namespace Kivora.Bench.Engine;

/// <summary>A per-frame update that touches a text, like a countdown display does.</summary>
public sealed class Ticker : Component
{
    Text? text;
    int frames;

    protected override void Start() => text = Node.GetComponent<Text>();

    protected override void Update()
    {
        frames++;
        if (text != null && (frames & 63) == 0) text.FontSize = 40 + (frames >> 6) % 4;
    }
}
