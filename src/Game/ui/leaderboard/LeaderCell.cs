/*
 * Draws one row of the standings and keeps a looping background tween in step with the row's
 * Flicking flag. SetData keeps a reference to the row and fills in the texts and flag; Update
 * polls that same object each frame, so toggling the flag after binding still takes effect. Both
 * rely on isFlicking: while it is set, the tween owns the background colour and SetData leaves it
 * alone.
 */
using System.Globalization;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>One row view of the standings; the player's row flickers between two colours while its data asks for it.</summary>
public class LeaderCell : MonoBehaviour
{
    public const int FlickerTag = 1242;

    public Text? characterPlace;
    public Image? flag;
    public Text? leaderName;
    public Text? coinsCount;
    public Image? background;
    public Color defaultColor = UITheme.Well;
    public Color playerColor = UITheme.Primary;
    public Color firstGradientPart = UITheme.Primary;
    public Color secondGradientPart = UITheme.Success;
    public FlagsObject? flagsDictionary;
    public LeaderboardData? currentData;
    public bool isFlicking;

    private Sequence? _flicker;
    /// <summary>
    /// The row object the running tween was started for, compared by reference to notice that the
    /// view was bound to another row.
    /// </summary>
    private LeaderboardData? _flickerData;

    /// <summary>
    /// The place is passed separately because, outside the money bonus level, the leaderboard
    /// counts it from the list index instead of reading data.Place.
    /// </summary>
    public void SetData(LeaderboardData data, int place)
    {
        currentData = data;
        if (characterPlace is not null) characterPlace.text = place.ToString(CultureInfo.InvariantCulture);
        if (flag is not null) flag.sprite = (flagsDictionary ??= FlagsObject.Load()).GetFlagByName(data.FlagName);
        // Names are typed by players: drawn as plain text, never as markup.
        if (leaderName is not null)
        {
            leaderName.richText = false;
            leaderName.text = data.Name;
        }
        if (coinsCount is not null) coinsCount.text = data.CoinsCount.ToString(CultureInfo.InvariantCulture);
        if (!isFlicking && background is not null) background.color = RestColor();
    }

    public LeaderboardData? GetData() => currentData;

    private Color RestColor() => currentData is { IsPlayer: true } ? playerColor : defaultColor;

    protected override void Update()
    {
        bool wanted = currentData is { Flicking: true };
        if (wanted && !isFlicking && background is not null)
        {
            isFlicking = true;
            _flickerData = currentData;
            var bg = background;
            bg.color = firstGradientPart;
            // One loop takes 0.5 + 0.5 = 1 second and ends on the colour set just above, so the
            // repeat shows no jump.
            _flicker = Tweens.Sequence()
                .Append(bg.TweenColor(secondGradientPart, 0.5f))
                .Append(bg.TweenColor(firstGradientPart, 0.5f))
                .SetLoops(-1)
                .SetTag(FlickerTag)
                .SetTarget(this)
                .SetUpdate(true);
        }
        else if (isFlicking && (!wanted || !ReferenceEquals(_flickerData, currentData)))
        {
            // The row stopped flickering, or this view now shows another row.
            _flicker?.Kill();
            _flicker = null;
            _flickerData = null;
            isFlicking = false;
            // RestColor already reads the newly bound row. If that row flickers too, the next
            // Update starts a new sequence, because isFlicking is now false.
            if (background is not null) background.color = RestColor();
        }
    }

    protected override void OnDestroy() => _flicker?.Kill();
}
