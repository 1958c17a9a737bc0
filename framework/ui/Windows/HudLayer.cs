/*
 * Sets a HUD's draw layer: HudWindow turns 0, 1, 2 into 1, 3, 5.
 */
namespace Veltrane.UI;

public enum HudLayer
{
    Default = 0,
    OverStandard = 1,
    OverModal = 2,
}
