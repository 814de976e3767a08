global using System.Numerics;
global using Tarn.Engine.Core;
global using Tarn.Engine.Timing;
