# Sourced by the real-click checks: finds the game's window and maps design pixels to the screen.
wid="$(xdotool search --sync --name 'Zov Kitchen' | head -1)"
eval "$(xdotool getwindowgeometry --shell "$wid")"
# The design frame (720 x 1280) is letterboxed into the window.
at() { # design x, y (top-left origin) -> screen x y
  awk -v w="$WIDTH" -v h="$HEIGHT" -v x="$X" -v y="$Y" -v dx="$1" -v dy="$2" 'BEGIN {
    s = w / 720; if (h / 1280 < s) s = h / 1280
    printf "%d %d\n", x + (w - 720 * s) / 2 + dx * s, y + (h - 1280 * s) / 2 + dy * s }'
}
