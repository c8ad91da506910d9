/*
 * Fills one slot from a SkinInfo and wears that skin when the slot's toggle changes. Awake hooks
 * the toggle to ChooseMe, while Init, called by the page for each slot, draws the skin or hides
 * the slot. Both mark the worn slot through MarkWorn, which keeps its toggle in a static field
 * shared by the slots. ChooseMe uses that field to take the mark off the slot worn before.
 */
using System.Globalization;
using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Dialogs;

/// <summary>One skin slot of the skin chooser: name, picture, bag, lock, worn mark and "new" dot; a tap wears it.</summary>
public sealed class SkinInit : Component
{
    public static readonly Color WornColor = new(0.65f, 0.14f, 0.54f);
    public static readonly Color OwnedColor = new(0f, 0.5f, 0f);

    public Text? unLockCon;
    public Image? preview;
    public GameObject? locked;
    public Text? situation;
    public GameObject? choose;
    public Image? Bag;
    public Image? redPoint;
    [NonSerialized] public SkinInfo? _skinInfo;

    /// <summary>The toggle of the slot that shows the worn skin.</summary>
    public static Toggle? chooseone;

    private Toggle? _toggle;

    /// <summary>
    /// Looked up on first use and again if the cached toggle is no longer alive.
    /// </summary>
    public Toggle? Toggle => _toggle = _toggle.Alive() ?? GetComponent<Toggle>();

    protected override void Awake()
    {
        if (Toggle is { } t) t.OnValueChanged.AddListener(ChooseMe);
    }

    public void Init(SkinInfo? skinInfo)
    {
        GameObject.SetActive(skinInfo is not null);
        if (skinInfo is null) return;
        FindParts();
        _skinInfo = skinInfo;
        if (unLockCon is not null)
        {
            unLockCon.Value = LocalizedUtil.T(skinInfo.name);
            FontCheckZht.CheckZhtText(unLockCon);
        }
        if (Bag is not null) Bag.Sprite = SkinPicture.BagOf(skinInfo.skinLevel);
        locked.Alive()?.SetActive(skinInfo.isLocked);
        // Cleared first because a slot can be refilled: a locked skin skips the branch below and
        // would otherwise keep the mark of the skin shown before.
        choose.Alive()?.SetActive(false);
        // Skin numbers start one above picture indexes: skin 1 shows picture 0.
        if (preview is not null) preview.Sprite = SkinPicture.Of(skinInfo.skinNo - 1);
        if (!skinInfo.isLocked && situation is not null)
        {
            if (DataStorage.Instance!.CurSkin == skinInfo.skinNo) MarkWorn();
            else
            {
                SetSituation(situation, LString.SKININIT_INIT_1, OwnedColor);
                choose.Alive()?.SetActive(false);
            }
        }
        if (redPoint is not null) redPoint.Enabled = skinInfo.isnew;
    }

    /// <summary>
    /// Keeps references that are already set and finds the others by child name, so renaming a
    /// child in the template leaves its part null.
    /// </summary>
    private void FindParts()
    {
        choose = choose.Alive() ?? Transform.Find("Choose")?.GameObject;
        locked = locked.Alive() ?? Transform.Find("locked")?.GameObject;
        situation = situation.Alive() ?? Transform.Find("nameplate/Text")?.GameObject.GetComponent<Text>();
        preview = preview.Alive() ?? Transform.Find("Show")?.GameObject.GetComponent<Image>();
        Bag = Bag.Alive() ?? Transform.Find("Bag")?.GameObject.GetComponent<Image>();
        redPoint = redPoint.Alive() ?? Transform.Find("redpoint")?.GameObject.GetComponent<Image>();
    }

    private static void SetSituation(Text label, string key, Color color)
    {
        label.Value = LocalizedUtil.T(key);
        label.Color = color;
        FontCheckZht.CheckZhtText(label);
    }

    private void MarkWorn()
    {
        if (situation is not null) SetSituation(situation, LString.SKININIT_INIT, WornColor);
        choose.Alive()?.SetActive(true);
        chooseone = Toggle;
    }

    /// <summary>Wears the slot's skin: every change of the toggle, on or off, counts as a tap.</summary>
    public void ChooseMe(bool ischosen)
    {
        if (_skinInfo is null || _skinInfo.isLocked || situation is null) return;
        if (redPoint is not null) redPoint.Enabled = false;
        // Written to the shared SkinInfo, so the dot stays off when a slot is filled from it
        // again.
        _skinInfo.isnew = false;
        if (chooseone is { } other && other && other != Toggle)
        {
            // Just the toggle is remembered, so the other slot's label and mark are found by the
            // same child paths as in FindParts.
            var before = other.Transform;
            if (before.Find("nameplate/Text")?.GameObject.GetComponent<Text>() is { } label)
                SetSituation(label, LString.SKININIT_INIT_1, OwnedColor);
            before.Find("Choose")?.GameObject.SetActive(false);
        }
        MarkWorn();
        var store = DataStorage.Instance!;
        store.CurSkin = _skinInfo.skinNo;
        ModData.Cur_Skin_Index = _skinInfo.skinNo - 1;
        // Raised after both values are stored: for skin 4, CurSkin is 4 and Cur_Skin_Index 3.
        EventManager.ReMainPageRole.Trigger(store.CurSkin);
    }

    protected override void OnDestroy()
    {
        // Lets go of the shared toggle only if it is this slot's own, so destroying another slot
        // keeps the worn one known.
        if (chooseone is { } t && t == Toggle) chooseone = null;
    }

    internal static void ResetForTests() => chooseone = null;

    public override string ToString() => _skinInfo is null ? "empty slot" : "slot of skin " + _skinInfo.skinNo.ToString(CultureInfo.InvariantCulture);
}
