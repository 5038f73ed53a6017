namespace Game.Scenes;

/// <summary>A screen object that takes the whole scene context from its builder.</summary>
public interface ISceneUser
{
    void Use(SceneContext scene);
}
