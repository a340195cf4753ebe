/*
 * Registers the table scene by name and builder, then lets the private and demo classes register
 * their own.
 */
using Vantora.Engine;

namespace Vantora.Tables.TeenPatti;

/// <summary>The teen patti scenes this build has.</summary>
public static class TeenPattiScenes
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(TeenPattiScene.Name, TeenPattiScene.Build);
        TeenPattiPrivateScene.Register(runtime);
        TeenPattiSceneDemo.Register(runtime);
    }
}
