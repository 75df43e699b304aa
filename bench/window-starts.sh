#!/usr/bin/env bash
# Starts the built game in a window again and again, WORKERS at a time, for SECONDS, and counts
# how the starts ended: a start that dies natively (exit 139) is rare and shows only under load,
# so this is the loop that finds it. Each start has its own data folder holding SAVE when given
# (a saved game, as the window tests start from), a core dump is kept beside a start that
# crashed, and every start that did not end with 0 keeps its folder.
#
#   bench/window-starts.sh DLL SECONDS WORKERS [SAVE]
#   e.g. bench/window-starts.sh src/Tilemora.Desktop/bin/Debug/net10.0/Tilemora.Desktop.dll 480 20 data/tilemora.save
#
# Four Xvfb displays of its own share the workers; sound goes to OpenAL's null output.
set -euo pipefail
dll=$(realpath "$1"); seconds=$2; workers=$3; save=${4:+$(realpath "$4")}
out=$(mktemp -d /tmp/tilemora-starts-XXXXXX)
printf '[general]\ndrivers=null\n' > "$out/alsoft.conf"
displays=()
servers=()
for i in 0 1 2 3; do
  Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp -noreset > "$out/display-$i" 2> /dev/null &
  servers+=($!)
  until [ -s "$out/display-$i" ]; do sleep 0.1; done
  displays+=(":$(head -n1 "$out/display-$i")")
done
trap 'kill "${servers[@]}" 2> /dev/null' EXIT
ulimit -c unlimited
end=$(( $(date +%s) + seconds ))
starters=()
for w in $(seq 1 "$workers"); do
  (
    n=0
    while [ "$(date +%s)" -lt "$end" ]; do
      n=$((n + 1)); run="$out/w$w-$n"; mkdir -p "$run/data"
      [ -n "$save" ] && cp "$save" "$run/data/"
      set +e
      (cd "$run" && DISPLAY=${displays[$((w % 4))]} ALSOFT_CONF="$out/alsoft.conf" timeout 120 \
        dotnet "$dll" --seed 1 --frames 90 --data-dir "$run/data" --dump-state "$run/state.json" > "$run/out.txt" 2> "$run/err.txt")
      code=$?
      set -e
      echo "$code" >> "$out/exits"
      if [ "$code" -eq 0 ]; then rm -rf "$run"; else echo "$run exit $code" >> "$out/kept"; fi
    done
  ) &
  starters+=($!)
done
wait "${starters[@]}"
echo "starts by exit code ($out):"
sort "$out/exits" | uniq -c
[ -f "$out/kept" ] && cat "$out/kept"
exit 0
