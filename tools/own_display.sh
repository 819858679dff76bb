# Sourced by the scripts that run the game in a window of their own. own_display WORK SIZE starts a
# private X server of SIZE (e.g. 1280x1024x24) that tells its display number through WORK/display,
# keeps its id in $xvfb for the caller's exit trap, and exports DISPLAY. Nothing is found by name,
# so another program's X server is never the one a trap stops.
own_display() {
  Xvfb -displayfd 3 -screen 0 "$2" -nolisten tcp 3>"$1/display" 2>/dev/null &
  xvfb=$!
  for _ in $(seq 100); do [ -s "$1/display" ] && break; sleep 0.1; done
  local number
  read -r number < "$1/display"
  export DISPLAY=:$number
}

# need_window_tools NAME stops the script NAME with one line when the X server or xdotool is missing.
need_window_tools() {
  local tool
  for tool in Xvfb xdotool; do
    command -v "$tool" >/dev/null || { echo "$1: $tool is missing (apt-get install xvfb xdotool)" >&2; exit 1; }
  done
}

# built_game builds the checkout's game and prints the path of what to run.
built_game() {
  dotnet build src/Gloop.Desktop -c Release -nologo -v quiet >/dev/null
  echo "$PWD/src/Gloop.Desktop/bin/Release/net10.0/Gloop.Desktop.dll"
}
