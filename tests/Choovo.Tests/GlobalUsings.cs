global using System.Numerics;
global using Engine;
global using Engine.Headless;
global using Random = Engine.Random;
global using Color = Engine.Color;
global using Vector2 = System.Numerics.Vector2;
global using Vector3 = System.Numerics.Vector3;
global using Quaternion = System.Numerics.Quaternion;

// The engine reaches the running instance through one static; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
