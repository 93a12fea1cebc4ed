# Sourced by the scripts: `say TAG FD TEXT...` prints "[TAG] TEXT" to descriptor FD (1 or 2), the tag in bold only
# when FD is a terminal, so that a log file or a pipe gets plain text.
say() {
    local tag=$1 fd=$2
    shift 2
    if [ -t "$fd" ]; then
        printf '\033[1m[%s]\033[0m %s\n' "$tag" "$*" >&"$fd"
    else
        printf '[%s] %s\n' "$tag" "$*" >&"$fd"
    fi
}
