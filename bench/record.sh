#!/usr/bin/env bash
# Refreshes bench/RESULTS.md: runs every benchmark and check of the record on this machine and writes one table,
# each figure beside its goal. Takes about ten minutes. Needs xvfb-run for the window rows (.ci/run installs it).
#
#   bench/record.sh            # everything
#   bench/record.sh --quick    # skips the harness runs (BenchmarkDotNet) and shortens the soak and the kill run
set -uo pipefail
cd "$(dirname "$0")/.."

quick=0
[ "${1:-}" = "--quick" ] && quick=1
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build bench/Fathom.Bench -c Release -v q -nologo >/dev/null || { echo "bench does not build"; exit 1; }
dotnet build tests/Fathom.Desktop.Tests -c Release -v q -nologo >/dev/null || { echo "tests do not build"; exit 1; }
bench=(dotnet bench/Fathom.Bench/bin/Release/net10.0/Fathom.Bench.dll)
rows=()

# measured FIGURE GOAL HOW PATTERN -- COMMAND...: runs the command and puts the output lines matching PATTERN in the row.
measured() {
  local figure=$1 goal=$2 how=$3 pattern=$4
  shift 5
  echo "== $figure" >&2
  local out
  out=$("$@" 2>&1)
  local got
  got=$(grep -E "$pattern" <<<"$out" | sed -E 's/\|/\//g; s/[[:space:]]+/ /g' | paste -sd ';' - | sed 's/;/; /g')
  [ -n "$got" ] || got="(no figure: $(tail -n 1 <<<"$out" | sed 's/|/\//g'))"
  echo "   $got" >&2
  rows+=("| $figure | $goal | $got | \`$how\` |")
}

# harness FIGURE GOAL FILTER: a BenchmarkDotNet short run; the row holds the method lines of its table.
harness() {
  local figure=$1 goal=$2 filter=$3
  measured "$figure" "$goal" "-- --filter '*$filter*' --job short" '^\| [A-Z][A-Za-z]+ ' -- \
    "${bench[@]}" --filter "*$filter*" --job short --exporters markdown
}

soak_minutes=60 kills=500
[ $quick -eq 1 ] && soak_minutes=10 kills=100

measured "Host frame: 500 behaviours, 200 dynamic bodies (time, bytes)" "≤ 1 ms (aim 0.2 ms); 0 B" "-- host-check" \
  '^host frame' -- "${bench[@]}" host-check
measured "Headless session and the endless band (speed; bytes per running frame; update + physics)" \
  "≥ 200x real time (aim 1000x); 0 B median; ≤ 1 ms" "-- run-check 10" '^(session|endless)' -- "${bench[@]}" run-check 10
measured "Where a headless frame's time and allocations go: the bot's game, profiled by stage and behaviour type" \
  "bot, saves small; 0 B per frame" "-- frame-breakdown 10" '^frame (breakdown|allocations)' -- "${bench[@]}" frame-breakdown 10
measured "Headless bot run of the game's executable, fresh data folder, 10 min, in each form: tiers as shipped, call counting from the start, tiers off, the native Linux release" \
  "≥ 600x real time on a quiet machine (aim 1000x); 0 allocating frames; no GC" "bench/headless-speed.sh [native executable]" '^headless' -- \
  bash bench/headless-speed.sh
measured "Headless start-up over a fresh data folder: boot to quit, no frames (without --audio-out: the clips' lengths only; then with it)" \
  "nothing synthesised without --audio-out" "bench/headless-startup.sh" '^headless start-up' -- bash bench/headless-startup.sh
measured "Replays: a kept replay's size per minute, played back to the same dives; the recorder's cost per frame" \
  "a few KiB per minute of dive; every kept replay plays back the same; 0 B per frame" "-- replay-check 10" '^(replays|recorder):' -- \
  "${bench[@]}" replay-check 10
measured "Save: the part in the frame, and the whole atomic save off the frame (p50, p99)" "in the frame ≤ 0.3 ms at p99; whole p99 < 4 ms" "-- saves-latency 5000" 'saves to' -- "${bench[@]}" saves-latency 5000
measured "Damaged progress files through the decoder" "no exception escapes" "-- saves-fuzz 100000" 'damaged files' -- \
  "${bench[@]}" saves-fuzz 100000
measured "Sounds synthesised at start-up (the window's first start; headless takes the lengths only)" "≤ 0.5 s in total" "-- synth-check" '^(lengths only|first build|build 1)' -- "${bench[@]}" synth-check
measured "The game's own mix over a ten-minute bot dive (--audio-out), then the same dive with the effects off" \
  "music about -20 LUFS; true peak ≤ -1 dBTP; no clipped sample; steps after transitions within the music's own" "-- audio-check 10" \
  '^(audio|music alone|ffmpeg)' -- "${bench[@]}" audio-check 10
measured "Soak: the bot plays $soak_minutes min of game time, ads finish" \
  "no exception; heap and live objects flat; 0 B median; bot reaches band 2 in most runs" "-- soak $soak_minutes" '^soak:' -- \
  "${bench[@]}" soak "$soak_minutes"
if [ $quick -eq 0 ]; then
  measured "Soak: ten game hours, the bot plays, ads finish (what accumulates)" \
    "objects at a dive's start, heap and live objects flat; resident memory recorded" "-- soak 600" '^(soak:|objects at the start)' -- \
    "${bench[@]}" soak 600
fi
measured "Difficulty: the bot's ten-minute evenings, seeds 1-6, without and with continues (runs per 10 min, median dive, each evening's median, share of dives reaching each band)" \
  "ads none: median dive ≥ 45 s, band 2 in ≥ 2 of 3 evenings" "bench/difficulty.sh" '^difficulty' -- bench/difficulty.sh
measured "Economy in minutes of bot play (an hour without and with continues; the bot never spends)" \
  "first upgrade ≤ 5 min; first outfit ≤ 30 min; everything in about 10 h" "bench/economy.sh" '^economy' -- bench/economy.sh 60
measured "Kill-safe saves: the bot's game killed with SIGKILL $kills times" "no torn or unreadable file" \
  "FATHOM_KILLS=$kills dotnet test tests/Fathom.Desktop.Tests -c Release --filter KillSafe" '(kills [0-9]|Passed!|Failed!)' -- \
  env FATHOM_KILLS=$kills dotnet test tests/Fathom.Desktop.Tests -c Release --no-build --filter "FullyQualifiedName~KillSafe" \
  --logger "console;verbosity=detailed"
if command -v xvfb-run >/dev/null 2>&1; then
  measured "Window under software GL at the default size (draw, frame rate, start-up)" \
    "draw ≤ 8 ms with 60 fps held; start-up ≤ 1.5 s (aim 0.5 s)" "xvfb-run -a ... -- window-check" \
    '^(draw per frame|at 60 fps|start-up)' -- xvfb-run -a -s "-screen 0 1920x1200x24" "${bench[@]}" window-check
  measured "Window in the abyss: the dark, the lamp's beam, hazards over the dark (draw, frame rate)" \
    "draw ≤ 8 ms with 60 fps held, as in the shallows" "FATHOM_BENCH_CHECKPOINT=5 xvfb-run -a ... -- window-check" \
    '^(window|draw per frame|at 60 fps)' -- env FATHOM_BENCH_CHECKPOINT=5 FATHOM_BENCH_SKIP_START=1 \
    xvfb-run -a -s "-screen 0 1920x1200x24" "${bench[@]}" window-check
  measured "Window: the bot's five-minute dive at 60 fps, default window and 1080 x 1920 (pace after the first second; fill)" \
    "no frame over 16.7 ms; no GC; ≤ 2.5 screens of fill per frame" "bench/window-dive.sh 300" '^window (dive|fill)' -- bash bench/window-dive.sh 300
  measured "Window: code compiled on the frame thread after the first second (the bot's 20 s dive, default window and 1080 x 1920; with the code warming and, side by side, \`--no-warm\`)" \
    "no frame compiles code on the frame thread (or a handful of trivial ones, each under 1 ms, explained); start-up not slower" \
    "[DOTNET_TieredCompilation=1] xvfb-run -a ... -- window-dive --own-pace [--full] [--no-warm] 20" '^window dive, (each frame|code warming)' -- \
    bash -c 'for t in 0 1; do for f in "" --full; do for w in "" --no-warm; do DOTNET_TieredCompilation=$t xvfb-run -a -s "-screen 0 1920x2000x24" "$@" window-dive --own-pace $f $w 20; done; done; done' _ "${bench[@]}"
  measured "Window: frames that allocate on the frame thread after the first second (the bot's 120 s dive with a continue offer, the sponsor card, a game over and its result screen, the menu and a second dive; default window and 1080 x 1920; GC collections)" \
    "0 allocating frames; no GC" "xvfb-run -a ... -- window-dive --own-pace [--full] 120" '^window dive [0-9]' -- \
    bash -c 'for f in "" --full; do xvfb-run -a -s "-screen 0 1920x2000x24" "$@" window-dive --own-pace $f 120; done' _ "${bench[@]}"
  measured "Window fill by layer at 1080 x 1920: the bot's dive from the surface and from the trench's checkpoint (600 frames each)" \
    "≤ 2.5 screens per frame" "FATHOM_BENCH_CHECKPOINT=0|4 xvfb-run -a ... -- window-fill 600" '^(window fill|  of which)' -- \
    bash -c 'for cp in 0 4; do FATHOM_BENCH_CHECKPOINT=$cp xvfb-run -a -s "-screen 0 1920x2000x24" "$@" window-fill 600; done' _ "${bench[@]}"
  measured "Window frame at 1080 x 1920 by drawing group, the world still (the shallows' and the trench's checkpoints): each group timed by its absence beside its fill" \
    "no dive frame over ~14 ms of work" "xvfb-run -a ... -- window-layers 0|4 200" '^(window layers|  (far|sea|Backdrop|Background|Default|ui|clear) )' -- \
    bash -c 'for cp in 0 4; do xvfb-run -a -s "-screen 0 1920x2000x24" "$@" window-layers $cp 200; done' _ "${bench[@]}"
  measured "Window fill of each screen over the dive at 1080 x 1920 (the gallery's moments: one frame each, occlusion queries)" \
    "≤ 2.5 screens per frame" "xvfb-run -a ... -- screen-fill" '^[a-z]+: [0-9.]+ screens' -- \
    xvfb-run -a -s "-screen 0 1280x1024x24" "${bench[@]}" screen-fill
  measured "Window fill round a screen's opening at 1080 x 1920 (the gallery's moments frame by frame: the tutorial, the continue offer, the result, the menu back after a game over)" \
    "an opening frame near the settled ones" "xvfb-run -a ... -- screen-open" '^screen open' -- \
    xvfb-run -a -s "-screen 0 1280x1024x24" "${bench[@]}" screen-open
else
  rows+=("| Window under software GL | draw ≤ 8 ms, 60 fps; start-up ≤ 1.5 s | (not measured: xvfb-run missing) | \`-- window-check\` |")
fi
# The release archives: built, sized, and the Linux one unpacked and started beside the development build.
if command -v xvfb-run >/dev/null 2>&1 && bash release/make.sh >/dev/null 2>&1; then
  sizes=$(for f in artifacts/fathom-*.tar.gz artifacts/fathom-*.zip; do printf '%s %s MB; ' "$(basename "$f")" "$(( $(stat -c %s "$f") / 1048576 ))"; done)
  rows+=("| Release archives (self-contained, ReadyToRun) | one per platform | ${sizes%; } | \`release/make.sh\` |")
  unpacked=$(mktemp -d)
  tar -xzf artifacts/fathom-*-linux-x64.tar.gz -C "$unpacked"
  measured "Start-up to the first drawn frame: development build and the Linux release, warm (caches made by a first start)" \
    "release ≤ 0.6 s (aim 0.3 s); development ≤ 1.0 s" "xvfb-run -a ... -- startup-check artifacts/.../fathom" '^start-up' -- \
    xvfb-run -a -s "-screen 0 1920x1200x24" "${bench[@]}" startup-check "$unpacked"/fathom-*/fathom
  rm -rf "$unpacked"
else
  rows+=("| Release archives and their start-up | release ≤ 0.6 s; development ≤ 1.0 s | (not measured: xvfb-run missing or release/make.sh failed) | \`release/make.sh\` |")
fi
# The whole test suite's wall time: its classes side by side, as `dotnet test` runs them now that every game has
# a host of its own, and one class at a time, as the game's classes had to run while they shared static state.
suite_times() {
  dotnet build Fathom.sln -c Release -v q -nologo >/dev/null || { echo "tests do not build"; return 1; }
  local t0 t1 t2
  t0=$(date +%s.%N)
  dotnet test Fathom.sln -c Release --no-build >/dev/null 2>&1 || echo "tests failed side by side"
  t1=$(date +%s.%N)
  dotnet test Fathom.sln -c Release --no-build -- xUnit.ParallelizeTestCollections=false >/dev/null 2>&1 || echo "tests failed one at a time"
  t2=$(date +%s.%N)
  awk -v a="$t0" -v b="$t1" -v c="$t2" -v l="$(cut -d' ' -f1 /proc/loadavg)" \
    'BEGIN { printf "tests: side by side %.1f s, one class at a time %.1f s (load %s)\n", b - a, c - b, l }'
}
measured "Test suite wall time (all projects, built)" "classes side by side well under one at a time" \
  "dotnet test Fathom.sln -c Release [-- xUnit.ParallelizeTestCollections=false]" '^tests' -- suite_times
if [ $quick -eq 0 ]; then
  harness "Save writer and loader against the standard formatter" "writer ≥ 5x faster; loader not slower" SavesCodecBench
  harness "Host frame in the harness" "≤ 1 ms; 0 B" HostFrameBench
  harness "Endless-band frame in the harness" "≤ 1 ms; 0 B" RunFrameBench
fi

{
  echo "# Benchmark record"
  echo
  echo "Refreshed by \`bench/record.sh\` on $(date -u '+%Y-%m-%d %H:%M UTC'). Machine: $(lscpu 2>/dev/null | sed -nE 's/^Model name:[[:space:]]+//p' | head -n 1),"
  echo "$(nproc) cores, $(free -g 2>/dev/null | awk '/^Mem:/ {print $2 " GiB"}'), $(uname -sr), .NET $(dotnet --version), load average at the start: $(cut -d' ' -f1-3 /proc/loadavg)."
  echo "Commands in the last column run from the repository root; \`--\` stands for \`dotnet run -c Release --project bench/Fathom.Bench --\`."
  echo
  echo "| Figure | Goal | Measured | How |"
  echo "|---|---|---|---|"
  printf '%s\n' "${rows[@]}"
} > bench/RESULTS.md
echo "wrote bench/RESULTS.md"
