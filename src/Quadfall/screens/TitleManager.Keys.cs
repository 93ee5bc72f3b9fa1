using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Screens;

/// <summary>The key bindings panel: two keys per game action. A slot pressed waits for the next
/// key: that key is bound unless another action has it; Backspace empties the slot (an action's
/// last key stays); Escape stops waiting.</summary>
public sealed partial class TitleManager
{
    public GameObject keysPanel;
    public bool keysOpen { get; private set; }
    /// <summary>The slot labels, [action, slot].</summary>
    public UILabel[,] keySlotTxt;
    public UILabel keysStatusTxt;

    public bool capturing { get; private set; }
    public GameAction captureAction { get; private set; }
    public int captureSlot { get; private set; }
    private int _captureFrame;

    public void openKeys()
    {
        click();
        stopEditing(false);
        if (keysPanel != null) keysPanel.localPosition = System.Numerics.Vector3.Zero;
        keysOpen = true;
        status("Choose a key to change it");
        refreshKeys();
    }

    public void closeKeys()
    {
        capturing = false;
        if (keysPanel != null) keysPanel.localPosition = KeysPanelAway;
        keysOpen = false;
    }

    public void closeKeysClick()
    {
        click();
        closeKeys();
    }

    public void defaultKeys()
    {
        click();
        capturing = false;
        KeyBindings.ResetDefaults();
        status("The default keys are back");
        refreshKeys();
    }

    /// <summary>A slot button: its object carries the action and slot in its name ("key_Rotate_1").</summary>
    public void keySlotClick(GameObject slotButton)
    {
        if (slotButton == null) return;
        var parts = slotButton.name.Split('_');
        if (parts.Length != 3 || !Enum.TryParse<GameAction>(parts[1], out var action) || !int.TryParse(parts[2], out var slot)) return;
        beginCapture(action, slot);
    }

    public void beginCapture(GameAction action, int slot)
    {
        click();
        capturing = true;
        captureAction = action;
        captureSlot = slot;
        _captureFrame = Time.frameCount;
        refreshKeys();
        if (keySlotTxt != null) keySlotTxt[(int)action, slot].text = "press a key";
        status($"Press a key for {KeyBindings.ActionName(action)} (Backspace empties, Esc cancels)");
    }

    private void readCapture()
    {
        // The key or click that started the wait is not the answer.
        if (Time.frameCount == _captureFrame) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.PadFaceRight))
        {
            capturing = false;
            status("Nothing changed");
            refreshKeys();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            capturing = false;
            var why = KeyBindings.Clear(captureAction, captureSlot);
            status(why ?? $"{KeyBindings.ActionName(captureAction)}: {KeyBindings.KeysOf(captureAction)}");
            refreshKeys();
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            // A click elsewhere stops waiting; the click itself still reaches its button.
            capturing = false;
            refreshKeys();
            return;
        }
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
        {
            if (!Input.GetKeyDown(k) || k >= KeyCode.PadUp) continue;
            var refused = KeyBindings.Bind(captureAction, captureSlot, k);
            if (refused != null)
            {
                // Still waiting: the player may press another key.
                status(refused + ". Press another key");
                return;
            }
            capturing = false;
            status($"{KeyBindings.ActionName(captureAction)}: {KeyBindings.KeysOf(captureAction)}");
            refreshKeys();
            return;
        }
    }

    private void status(string text)
    {
        if (keysStatusTxt != null) keysStatusTxt.text = text;
    }

    public void refreshKeys()
    {
        if (keySlotTxt == null) return;
        foreach (var a in KeyBindings.Actions)
            for (int s = 0; s < KeyBindings.Slots; s++)
                if (keySlotTxt[(int)a, s] != null) keySlotTxt[(int)a, s].text = KeyBindings.KeyName(KeyBindings.Get(a, s));
    }
}
