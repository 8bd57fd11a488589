namespace BombEggs.Tests;

/// <summary>A synthetic screen shared by tests and benchmarks: 160 static cells and 40 movers that touch and part.</summary>
public static class SyntheticScene
{
    /// <summary>40 movers sweeping across 160 static cells, touching and parting every few frames.</summary>
    public sealed class Mover : Component
    {
        public float phase;
        public override void OnFrame()
        {
            phase += time.deltaTime;
            obj.position = new Vector3(MathF.Sin(phase * 2f + obj.id) * 8f, obj.position.Y, 0);
        }
        public int contacts;
        public override void OnContact(SceneObject other) => contacts++;
    }

    public static void Setup(Engine e)
    {
        for (int i = 0; i < 160; i++)
        {
            var c = e.Create("cell");
            c.position = new Vector3(i % 16 - 8, i / 16, 0);
            c.body = Body.Box(1, 1, BodyKind.Static);
        }
        for (int i = 0; i < 40; i++)
        {
            var m = e.Create("mover");
            m.position = new Vector3(0, i % 10 + 0.5f, 0);
            m.body = Body.Circle(0.3f);
            m.Add<Mover>();
        }
    }

}
