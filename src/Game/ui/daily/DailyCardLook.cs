/*
 * Restyles one day card from its DailyFrame whenever Apply is called. The state alone decides
 * which overlays show and whether the card pulses, while the frame type matters only for the face
 * colour. Missing parts are skipped.
 */
using System.Numerics;
using Game.UI.Menu;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI.Daily;

/// <summary>Colours a day card by its state: collected cards dim with a check, today's glows with a tag, VIP days purple.</summary>
public class DailyCardLook : MonoBehaviour
{
    private static readonly Color Collected = Color.Html("#14532D").WithAlpha(0.85f);
    private static readonly Color Current = Color.Html("#334155");
    private static readonly Color Vip = Color.Html("#4C1D95").WithAlpha(0.9f);

    public Image? face;
    public Image? glow;
    public Image? check;
    public ThemedTag? today;

    public void Apply(DailyFrame frame)
    {
        var state = frame.CollectType;
        if (face is not null)
        {
            // State wins over type: a VIP day is purple only while still ahead, and loses that
            // colour once current or collected.
            face.color = state switch
            {
                DailyFrameCollectType.Collected => Collected,
                DailyFrameCollectType.Current => Current,
                _ => frame.GetFrameType() == DailyFrameType.Vip ? Vip : UITheme.Well,
            };
        }
        glow?.gameObject.SetActive(state == DailyFrameCollectType.Current);
        check?.gameObject.SetActive(state == DailyFrameCollectType.Collected);
        today?.root.gameObject.SetActive(state == DailyFrameCollectType.Current);
        // A current day that cannot be claimed yet reads "NEXT".
        if (today is not null) today.label.text = frame.claimableNow ? "TODAY" : "NEXT";
        var pulse = GetComponent<AttentionPulse>();
        // The pulse is added when a card first becomes current, then only switched on or off, so
        // repeated calls reuse it.
        if (state == DailyFrameCollectType.Current && pulse is null) pulse = gameObject.AddComponent<AttentionPulse>();
        if (pulse is not null)
        {
            pulse.wobble = 0f;
            pulse.amount = 0.04f;
            pulse.enabled = state == DailyFrameCollectType.Current;
        }
    }
}
