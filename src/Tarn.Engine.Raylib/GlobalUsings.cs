global using RL = Raylib_cs.Raylib;
global using Tarn.Engine.Rendering.Frames;
