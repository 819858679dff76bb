#!/bin/sh
exec /opt/gloop/Gloop "$@"
