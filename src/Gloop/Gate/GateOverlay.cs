using System.Globalization;
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Tweening;
using Gloop.Engine.UI;
using static Gloop.Engine.UI.UiBuilder;

namespace Gloop.Gate;

/// <summary>
/// Builds the gate over the current screen: a dimmed backdrop that closes it, and a card with the
/// code written in words, four boxes for the typed digits and a pad of ten digits, cancel and tick.
/// </summary>
internal static class GateOverlay
{
    public const string RootName = "GrownUpsGate";

    /// <summary>Above every screen's canvas; a demo video (which cannot start while the gate is up) would still be above.</summary>
    public const int SortingOrder = 900;

    public static readonly Color4 Dim = new(0.29f, 0.145f, 0.27f, 0.6f);
    private static readonly Color4 Accent = new(0.69f, 0.188f, 0.478f);

    private const float KeyWidth = 150f, KeyHeight = 80f, KeyColumn = 170f, KeyRow = 95f, TopRowY = 10f;

    public static GrownUpsGate Build(Runtime runtime, GateCode code)
    {
        var root = new SceneObject(RootName);
        root.AddComponent(new Canvas { SortingOrder = SortingOrder });
        var gate = new GrownUpsGate();
        root.AddComponent(gate);

        // The backdrop's button has no picture of its own, so pressing it does not shrink the dimming.
        var backdrop = Element(root, "Backdrop", 0, 0, 720, 1080, null);
        Element(backdrop, "Dim", 0, 0, 720, 1080, null).AddComponent(new Image { Color = Dim });
        Bind(backdrop, gate, nameof(GrownUpsGate.Close));

        var panel = Element(root, "Panel", 0, 10, 620, 760, "common/panel.svg");
        panel.GetComponent<Image>()!.RaycastTarget = true;
        Element(panel, "Padlock", -222, 284, 70, 70, "gate/padlock.svg");
        Words(Element(panel, "Title", 30, 282, 400, 66, null), "gate.title", 42);
        Words(Element(panel, "Instruction", 0, 230, 520, 36, null), "gate.instruction", 25, bold: false);
        // Two lines' room: four of the longest number words in some languages are wider than the card.
        Label(Element(panel, "Question", 0, 170, 540, 84, null), code.WordsIn(runtime.Services.Wording), 34).Color = Accent;

        var slots = new Text[GateCode.Length];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = Label(Element(panel, "Slot" + (i + 1), -117f + 78f * i, 90, 66, 76, "gate/slot.svg"), "", 48);

        for (int digit = 0; digit <= 9; digit++)
        {
            var (column, row) = digit == 0 ? (1, 3) : ((digit - 1) % 3, (digit - 1) / 3);
            var key = Key(panel, "Key" + digit, column, row, "gate/key.svg");
            Label(key, digit.ToString(CultureInfo.InvariantCulture), 46);
            Bind(key, gate, nameof(GrownUpsGate.Key), digit);
        }
        Bind(Key(panel, "Cancel", 0, 3, "gate/key_cancel.svg"), gate, nameof(GrownUpsGate.Close)).BackKey = true;
        Bind(Key(panel, "Tick", 2, 3, "gate/key_tick.svg"), gate, nameof(GrownUpsGate.Tick));

        gate.Prepare(code, panel, slots);
        runtime.Add(root);
        panel.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        runtime.Tweens.Scale(panel, 1f, 0.22f).SetEase(Ease.OutBack);
        return gate;
    }

    private static SceneObject Key(SceneObject panel, string name, int column, int row, string art) =>
        Element(panel, name, (column - 1) * KeyColumn, TopRowY - row * KeyRow, KeyWidth, KeyHeight, art);
}
