using Arcshot.Engine;
using Arcshot.Engine.Platform;

namespace Script.Utils;

/// <summary>Authoring tool: saves one screenshot named after <see cref="nameScreen"/> whenever <see cref="isScreen"/> is set.</summary>
public sealed class CaptureScreenshot : Behaviour
{
    public string nameScreen = "screen";
    public bool isScreen;

    protected override void Update()
    {
        if (!isScreen) return;
        Application.CaptureScreenshot(nameScreen + "_" + Guid.NewGuid().ToString("D") + ".png");
        isScreen = false;
    }
}
