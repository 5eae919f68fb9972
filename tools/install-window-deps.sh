#!/usr/bin/env bash
# Installs what a headless machine needs to open the game's window under a virtual display
# (Xvfb) and to take screenshots. Safe to run again; does nothing when everything is present.
set -euo pipefail
if command -v xvfb-run >/dev/null 2>&1 && command -v xauth >/dev/null 2>&1; then
    exit 0
fi
SUDO=""
if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi
export DEBIAN_FRONTEND=noninteractive
$SUDO apt-get update -qq
$SUDO apt-get install -y -qq xvfb xauth libgl1-mesa-dri >/dev/null
