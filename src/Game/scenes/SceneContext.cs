using Core.Data;
using Core.Handlers;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;

namespace Game.Scenes;

/// <summary>
/// What one scene holds and the services its objects use, put together in one place by the scene's builder:
/// input, the entity registry, the wallet, the level rules, the screen, audio, remote settings, analytics and ads.
/// The builder creates it first, fills what the scene has and hands the pieces to the objects it builds (as
/// fields, or through <see cref="ISceneUser.Use"/> for screen objects that take the whole context); objects do
/// not look services up themselves. It lives and dies with its scene.
/// </summary>
public sealed class SceneContext : MonoBehaviour
{
    /// <summary>The coin balance; one per scene so every counter of the scene hears every change.</summary>
    public Wallet wallet = new();
    public InputManager? input;
    /// <summary>The level's entity registry (leaders and castles).</summary>
    public EntitiesHandler? registry;
    /// <summary>What the level's leaders, castles and labels use of it.</summary>
    public BattleHost? battle;
    /// <summary>The level flow: the rules of the running level.</summary>
    public GameplayManager? rules;
    /// <summary>The level's state and its win, lose and start events.</summary>
    public GameManager? game;
    public ScoreManager? score;
    public LevelManager? levels;
    public ILevelScreen? screen;
    /// <summary>The level's sound manager.</summary>
    public SoundManager? sound;
    /// <summary>The app-wide music and sound player.</summary>
    public AudioManager? audio;
    public TunerManager? remoteSettings;
    public AnalyticsManager? analytics;
    public ADManager? ads;

    /// <summary>
    /// Makes the context object of the scene being built, with the app-wide services that exist now
    /// (remote settings, audio, analytics, ads); the builder adds the scene's own.
    /// </summary>
    public static SceneContext Create()
    {
        var context = new GameObject("SceneContext").AddComponent<SceneContext>();
        context.remoteSettings = TunerManager.Instance;
        context.audio = AudioManager.Instance;
        context.analytics = AnalyticsManager.Inctance;
        context.ads = ADManager.Instance;
        return context;
    }

    /// <summary>Hands the context to every <see cref="ISceneUser"/> on <paramref name="root"/> and below, inactive ones too.</summary>
    public void Attach(GameObject root)
    {
        foreach (var user in root.GetComponentsInChildren<ISceneUser>(includeInactive: true)) user.Use(this);
    }

    /// <summary>The context of the active scene, for tests and tools that look at a built scene from outside.</summary>
    public static SceneContext? Find() => FindObjectOfType<SceneContext>();
}
