/* The least a raylib program does to show a window: open it, clear one frame, present it, close.
   The window start's yardstick (bench/window-start): built against the same libraylib the game
   ships, declared here by hand so the build needs nothing but that library. Says "first frame"
   on standard output once the frame is presented, as the game does with --first-frame-line. */
#include <stdio.h>

typedef struct { unsigned char r, g, b, a; } Color;
void InitWindow(int width, int height, const char *title);
void SetTraceLogLevel(int level);
void BeginDrawing(void);
void ClearBackground(Color color);
void EndDrawing(void);
void CloseWindow(void);

int main(void)
{
    SetTraceLogLevel(4); /* warnings and worse, as the game */
    InitWindow(1280, 720, "bare");
    BeginDrawing();
    ClearBackground((Color){ 13, 76, 102, 255 });
    EndDrawing();
    puts("first frame");
    fflush(stdout);
    CloseWindow();
    return 0;
}
