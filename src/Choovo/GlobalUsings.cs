global using System.Numerics;
global using Engine;
global using Random = Engine.Random;
global using Debug = Engine.Debug;
global using Color = Engine.Color;
global using Vector2 = System.Numerics.Vector2;
global using Vector3 = System.Numerics.Vector3;
global using Quaternion = System.Numerics.Quaternion;
