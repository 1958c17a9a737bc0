/*
 * Checks when LinuxAudio.HasDevice reports a sound device, with the card list, the environment and
 * the file lookup passed in, so the answer does not depend on the machine that runs the test. A
 * listed card, a PULSE_SERVER value or a known socket in the runtime directory is enough by
 * itself.
 */
using Runtime.Desktop;

namespace Desktop.Tests;

public sealed class SoundDeviceTests
{
    private const string NoCards = "--- no soundcards ---\n";
    private const string OneCard = " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n";

    [Theory]
    [InlineData(NoCards, null, null, null, false)]
    [InlineData(null, null, null, null, false)]               // no ALSA in the kernel at all
    [InlineData(OneCard, null, null, null, true)]
    [InlineData(NoCards, "tcp:soundhost", null, null, true)]   // a remote PulseAudio server
    [InlineData(NoCards, null, "/run/user/1000", "pulse/native", true)]
    [InlineData(NoCards, null, "/run/user/1000", "pipewire-0", true)]
    [InlineData(NoCards, null, "/run/user/1000", null, false)]
    public void The_device_is_opened_only_with_a_card_or_a_sound_server(string? cards, string? pulseServer, string? runtimeDir, string? socket, bool expected)
    {
        var environment = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulseServer, ["XDG_RUNTIME_DIR"] = runtimeDir };
        // A row that names a socket must also give a runtime directory, since Path.Combine throws
        // on null.
        var files = socket is null ? new HashSet<string>() : [Path.Combine(runtimeDir!, socket)];

        Assert.Equal(expected, LinuxAudio.HasDevice(cards, name => environment.GetValueOrDefault(name), files.Contains));
    }
}
