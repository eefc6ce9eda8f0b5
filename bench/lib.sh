# What the bench scripts share; sourced, never run: `source "$(dirname "$0")/../lib.sh"` (one level deeper
# for bench/*/run.sh). Sets bench_root, the repository's root.

bench_root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)

# The Xvfb prefix for a windowed run: an array, so /usr/bin/time can wrap it as well as a shell.
bench_xvfb=(xvfb-run -a -s "-screen 0 1280x1024x24")

# bench_build PROJECT...: Release builds of the projects (paths from the root), quietly.
bench_build() {
    local project
    for project in "$@"; do dotnet build "$bench_root/$project" -c Release -nologo -v q >/dev/null; done
}

# bench_exe PROJECT NAME: the executable NAME that bench_build made for PROJECT.
bench_exe() { echo "$bench_root/$1/bin/Release/net10.0/$2"; }

# bench_publish PROJECT DIR: a Release publish of PROJECT into DIR, quietly.
bench_publish() { dotnet publish "$bench_root/$1" -c Release -o "$2" -nologo -v q >/dev/null; }

# bench_free_port: a loopback port that nothing listens on now.
bench_free_port() { python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

# bench_wait_for URL [CURL_OPTION...]: until curl gets an answer from URL (with -f, a 2xx one), for 10 s at most;
# fails if none came.
bench_wait_for() {
    local url="$1"
    shift
    for _ in $(seq 1 100); do
        if curl -s -o /dev/null "$@" "$url"; then return 0; fi
        sleep 0.1
    done
    return 1
}

# bench_summary WHAT: numbers, one a line, on standard input; prints "WHAT over N pairs: min X, median Y".
bench_summary() {
    sort -n | awk -v what="$1" '{ v[NR] = $1 } END {
    m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
    printf "%s over %d pairs: min %.3f, median %.3f\n", what, NR, v[1], m }'
}

# bench_install COMMAND PACKAGE: installs the Debian package when COMMAND is missing (through sudo unless root).
bench_install() {
    if command -v "$1" >/dev/null 2>&1; then return 0; fi
    echo "Installing $1"
    local sudo=""
    if [ "$(id -u)" -ne 0 ]; then sudo="sudo"; fi
    $sudo apt-get install -y -q "$2"
}
