using Raylib_cs;
using RL = Raylib_cs.Raylib;

// Opens a window of the game's default size, draws and presents one frame, and closes it.
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
RL.InitWindow(1280, 720, "bare");
RL.BeginDrawing();
RL.ClearBackground(Color.Black);
RL.DrawRectangle(100, 100, 200, 200, Color.Pink);
RL.EndDrawing();
RL.CloseWindow();
