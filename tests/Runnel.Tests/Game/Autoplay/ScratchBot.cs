using Runnel.Engine;
using Runnel.Game.Autoplay;
using Xunit.Abstractions;

namespace Runnel.Tests.Game.Autoplay;

[Collection("DataControl")]
public class ScratchBot(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        using var s = new PlaySession(RepoPaths.Assets);
        output.WriteLine($"frame {s.host.frame} menu={s.OnMainMenu()} screen={s.scene.screen.width}x{s.scene.screen.height}");
        output.WriteLine($"mainmenu={s.parts.ui.panelMainMenu.activeInHierarchy} fade={s.parts.ui.panelFade.activeInHierarchy} anim={s.parts.ui.UIAnim.GetCurrentStateName()} t={s.parts.ui.UIAnim.normalizedTime} en={s.parts.ui.UIAnim.enabled} active={s.parts.ui.UIAnim.gameObject.activeInHierarchy}");
        var button = s.parts.ui.panelMainMenu.transform.Find("Play")!.gameObject.GetComponent<RectTransform>()!;
        output.WriteLine($"rect {button.worldRect} centre {s.scene.ui.CanvasToScreen(button.worldRect.center)} scale {s.scene.ui.canvasScale} off {s.scene.ui.canvasOffset}");
        s.PressPlay();
        output.WriteLine($"after play: alive={s.parts.player.isAlive} frame={s.host.frame} game={s.parts.ui.panelGame.activeSelf}");
        s.host.RunFrames(100);
        output.WriteLine($"x={s.parts.player.transform.position}");
        foreach (var l in s.host.logLines) output.WriteLine("log: " + l);
    }
}
