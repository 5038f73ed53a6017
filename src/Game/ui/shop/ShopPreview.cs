/*
 * Switches two stands by the open tab each frame and keeps one castle model in step with the saved
 * choice; nothing happens until a tab is open and both stands are set.
 */
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Level;
using Game.Scenes;
using Game.UI;
using Game.UI.Menu;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI.Shop;

/// <summary>Shows the leader on the podium, or the chosen castle while the castle tab is open.</summary>
public class ShopPreview : MonoBehaviour
{
    public SkinPanelManager? panel;
    public Transform? characterStand;
    public Transform? castleStand;

    private GameObject? _castle;
    private string _shown = "";

    protected override void Update()
    {
        if (panel?.OpenedPanel is not { } tab || characterStand is null || castleStand is null) return;
        bool castles = tab.name == "Castles";
        characterStand.gameObject.SetActive(!castles);
        castleStand.gameObject.SetActive(castles);
        if (!castles) return;
        var chosen = PlayerPrefs.GetString(ProgressKeys.Castle);
        var database = Database.Instance;
        // A saved name that matches no castle falls back to the first one.
        var item = database?.GetCastlesSkins().Find(c => c.name == chosen) ?? database?.GetCastlesSkins().FirstOrDefault();
        // The model is replaced only when the name changes, so returning to the tab reuses it.
        if (item is null || item.name == _shown) return;
        if (_castle is not null) Destroy(_castle);
        _castle = item.Skin.Instantiate(castleStand);
        _shown = item.name;
    }
}
