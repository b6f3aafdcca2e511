// The game speaks the engine's names for these; System has types of the same names.
global using Random = RozOvudu.Engine.Random;
global using Debug = RozOvudu.Engine.Debug;
global using Color = RozOvudu.Engine.Color;
global using Application = RozOvudu.Engine.Application;
global using Vector3 = System.Numerics.Vector3;
global using Vector2 = System.Numerics.Vector2;
global using Quaternion = System.Numerics.Quaternion;
